/*
 * Checks the life of a one-shot sound made by instantiating a template: the copy plays in its
 * first frame, destroys itself after its clip, and stays silent if muted before that frame. Each
 * test ticks a bare Game by hand and reads the audio totals.
 */
using System.Numerics;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

public sealed class OneShotSoundTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// At 1000 samples a second the array length sets the clip's duration: 0.3 s gives 300 samples.
    /// </summary>
    private static GameObject MakeTemplate(Game game, float seconds, float pitch = 1f)
    {
        var t = game.CreateTemplate("coin");
        t.AddComponent(new AudioSource { Clip = new AudioClip("coin", new float[(int)(seconds * 1000)], 1000), Pitch = pitch });
        t.AddComponent(new OneShotSound());
        return t;
    }

    [Fact]
    public void A_copy_plays_once_by_itself_and_is_gone_after_its_clip()
    {
        var game = new Game();
        var copy = game.Instantiate(MakeTemplate(game, 0.3f), new Vector3(1f, 2f, 0f), 0f);

        game.Tick(Frame);
        Assert.Equal(1, copy.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(1, game.Audio.TotalPlayed);

        // The loop ends at the destruction, so the clock read below tells when the copy went.
        for (var i = 0; i < 60 && !copy.IsDestroyed; i++)
            game.Tick(Frame);

        Assert.True(copy.IsDestroyed);
        Assert.Equal(1, game.Audio.TotalPlayed);
        // The clip lasts 0.3 s: not gone before it ends, not kept long after.
        Assert.InRange(game.Time.TimeSinceStart, 0.3, 0.6);
    }

    [Fact]
    public void A_copy_muted_right_after_it_is_made_stays_silent()
    {
        var game = new Game();
        var copy = game.Instantiate(MakeTemplate(game, 0.2f), Vector3.Zero, 0f);
        // Muting comes before the first tick, because that tick is when the copy would play.
        copy.GetComponent<AudioSource>()!.Mute = true;

        for (var i = 0; i < 40; i++)
            game.Tick(Frame);

        Assert.Equal(0, game.Audio.TotalPlayed);
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void The_template_itself_never_plays()
    {
        var game = new Game();
        MakeTemplate(game, 0.2f);
        game.Tick(Frame);
        Assert.Equal(0, game.Audio.TotalPlayed);
    }
}
