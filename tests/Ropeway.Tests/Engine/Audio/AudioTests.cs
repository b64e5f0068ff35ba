
/*
 * Checks the queue of sound requests that sources fill and a host drains, and that copied
 * animators do not share parameters. No sound is played: the tests read the pending requests, or
 * take them out with Drain as a host would.
 */
namespace Ropeway.Tests.Engine.Audio;

public class AudioTests
{
    /// <summary>
    /// Shared by the tests, which only pass it along and compare it.
    /// </summary>
    private static readonly AudioClip Clip = new("pop", new float[100], 44100);

    [Fact]
    public void A_muted_source_requests_nothing_and_an_unmuted_one_passes_volume_and_pitch()
    {
        var game = new Game();
        var source = game.CreateObject("audiomanager").AddComponent(new AudioSource { Clip = Clip, Volume = 0.5f, Pitch = 1.2f, Mute = true });
        source.Play();
        // Mute is looked at when Play is called, so the muted call is dropped and does not turn up
        // after unmuting.
        Assert.Empty(game.Audio.Pending);
        source.Mute = false;
        source.Play();
        Assert.Equal([new AudioPlayRequest(Clip, 0.5f, 1.2f)], game.Audio.Pending);
        var drained = new List<AudioPlayRequest>();
        game.Audio.Drain(drained);
        Assert.Single(drained);
        Assert.Empty(game.Audio.Pending);
    }

    [Fact]
    public void Without_a_host_draining_the_queue_stays_bounded()
    {
        var game = new Game();
        var source = game.CreateObject("s").AddComponent(new AudioSource { Clip = Clip });
        for (var i = 0; i < 10_000; i++)
        {
            // The pitch serves as a serial number, so the requests that were kept can be told
            // apart.
            source.Pitch = i;
            source.Play();
        }

        Assert.Equal(AudioSystem.MaxPending, game.Audio.Pending.Count);
        // Both counters include the requests that were pushed out of the queue.
        Assert.Equal(10_000, game.Audio.TotalPlayed);
        Assert.Equal(10_000, source.PlayCount);

        // The newest are kept, oldest first, by index and in a drain alike; after the drain the queue starts over.
        var newest = Enumerable.Range(10_000 - AudioSystem.MaxPending, AudioSystem.MaxPending).Select(i => (float)i).ToArray();
        Assert.Equal(newest, game.Audio.Pending.Select(p => p.Pitch));
        // Reads the last place by index as well, since indexing has to follow the same
        // oldest-first order as enumeration.
        Assert.Equal(newest[^1], game.Audio.Pending[AudioSystem.MaxPending - 1].Pitch);
        var drained = new List<AudioPlayRequest>();
        game.Audio.Drain(drained);
        Assert.Equal(newest, drained.Select(p => p.Pitch));
        // No earlier request had a negative pitch, so an old entry left behind would show.
        source.Pitch = -1f;
        source.Play();
        Assert.Equal([-1f], game.Audio.Pending.Select(p => p.Pitch));
    }

    [Fact]
    public void A_copied_animator_has_its_own_parameters()
    {
        var game = new Game();
        var t = game.CreateTemplate("person");
        // Set on the template before copying, so both copies start from a parameter that already
        // exists.
        t.AddComponent(new Animator()).SetBool("climb", false);
        var a = game.Instantiate(t, default, 0f).GetComponent<Animator>()!;
        var b = game.Instantiate(t, default, 0f).GetComponent<Animator>()!;
        a.SetBool("climb", true);
        a.SetFloat("Speed", 2f);
        Assert.True(a.GetBool("climb"));
        Assert.False(b.GetBool("climb"));
        // A float that was not set on this animator reads as 0.
        Assert.Equal(0f, b.GetFloat("Speed"));
        // The template must stay as it was too, or later copies would start out climbing.
        Assert.False(t.GetComponent<Animator>()!.GetBool("climb"));
    }
}
