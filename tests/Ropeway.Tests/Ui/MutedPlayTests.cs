/*
 * Plays a level from boot to the last arrival, with the stored mute at 0 and at 1, and counts the
 * sounds requested on the way. Simulated pointer input drags the handle along a fixed route and
 * then holds a press elsewhere while the riders travel. The constructor and Dispose both reset the
 * static game state, which would otherwise carry over between tests.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>The first level played through with the sound on and off: the riders' and arrivals' one-shot sounds follow the setting.</summary>
[Collection("Game")]
public sealed class MutedPlayTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string temp = Path.Combine(Path.GetTempPath(), "ropeway-muted-" + Guid.NewGuid().ToString("N"));

    public MutedPlayTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(temp))
            Directory.Delete(temp, recursive: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Sounds_of_a_played_level_follow_the_stored_mute(int mute)
    {
        var profile = Path.Combine(temp, "profile");
        // The mute is written to the profile folder before the boot, since the game opens its
        // profile from that same folder.
        new PreferenceStore(profile).SetInt(StoredKeys.MuteSound, mute);
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        var played = new List<AudioPlayRequest>();
        // Draining after each frame gathers the requests of the whole run in one list.
        void Tick()
        {
            game.Tick(Frame);
            game.Audio.Drain(played);
        }

        for (var i = 0; i < 5; i++)
            Tick();
        var start = game.Find("handle")!.Transform.Position;
        Vector2[] route = [new(start.X, start.Y), new(1.4f, -1.2f), new(1.6f, 1.2f)];
        for (var k = 1; k < route.Length; k++)
        {
            // Each leg takes 41 frames, from s = 0 at its start to s = 40 at its end; s = 20 is
            // halfway.
            for (var s = 0; s <= 40; s++)
            {
                game.Input.SetPointer(true, game.Camera.WorldToScreen(Vector2.Lerp(route[k - 1], route[k], s / 40f)));
                Tick();
            }
        }

        // One frame with the pointer up ends the drag, so the next press is a new one.
        game.Input.SetPointer(false, game.Input.PointerScreenPosition);
        Tick();
        game.Input.SetPointer(true, game.Camera.WorldToScreen(new Vector2(0f, -4.2f)));
        // Stops as soon as all riders have arrived; the cap of 600 frames is 10 seconds of game
        // time.
        for (var i = 0; i < 600 && gamemanager.Instance!.reachedpeople.Count < gamemanager.Instance.spawnpeople; i++)
            Tick();

        // One-shot copies play at their first frame: give the last ones theirs.
        Tick();
        var gm = gamemanager.Instance!;
        Assert.True(gm.reachedpeople.Count >= gm.peopletofinish);
        var coins = played.Count(p => p.Clip.Name == "coin");
        var releases = played.Count(p => p.Clip.Name == "release");
        if (mute == 1)
        {
            Assert.Equal(0, coins);
            Assert.Equal(0, releases);
        }
        else
        {
            // One coin for each arrival and one release for each spawned rider, so a doubled or
            // dropped sound fails too.
            Assert.Equal(gm.reachedpeople.Count, coins);
            Assert.Equal(gm.spawnedno, releases);
        }

        // Every one-shot copy is gone once its clip is over.
        for (var i = 0; i < 180; i++)
            Tick();
        Assert.DoesNotContain(game.Roots, r => r.GetComponent<OneShotSound>() != null);
    }
}
