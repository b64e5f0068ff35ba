/*
 * Checks that a music cue renders its clip on another thread, once per request, and hands it out
 * without blocking the asker. A gate holds the render open so that the state in between can be
 * seen.
 */
namespace Ropeway.Tests.Engine.Audio;

public sealed class MusicCueTests
{
    [Fact]
    public void A_cue_renders_once_off_the_asking_thread_and_never_waits()
    {
        using var gate = new ManualResetEventSlim();
        var renders = 0;
        var asker = Environment.CurrentManagedThreadId;
        var renderThread = -1;
        var cue = new MusicCue("t", () =>
        {
            Interlocked.Increment(ref renders);
            renderThread = Environment.CurrentManagedThreadId;
            // The time limit keeps a failing test from leaving the render thread stuck.
            gate.Wait(TimeSpan.FromSeconds(10));
            return new AudioClip("t", [0f, 0.5f], 100);
        });
        Assert.False(cue.Requested);
        Assert.Null(cue.TryGetClip()); // still rendering: no wait
        Assert.True(cue.Requested);
        // Asking again during a render must not start a second one; the count of 1 below shows it.
        cue.Prepare();
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref renders) == 1, TimeSpan.FromSeconds(10)), "the render starts by itself");
        Assert.Null(cue.TryGetClip());
        gate.Set();
        // Waits for the render already under way and returns its clip.
        var clip = cue.Render();
        Assert.Same(clip, cue.TryGetClip());
        Assert.Equal(1, renders);
        Assert.NotEqual(asker, renderThread);
        Assert.Null(cue.Failure);

        // Let go, it is made again when next asked for.
        cue.Release();
        Assert.False(cue.Requested);
        // The gate is still open, so this second render runs straight through and makes a new
        // clip.
        Assert.NotSame(clip, cue.Render());
        Assert.Equal(2, renders);
    }

    [Fact]
    public void A_failed_render_gives_no_clip_and_says_why()
    {
        var cue = new MusicCue("bad", () => throw new InvalidOperationException("no notes"));
        Assert.Throws<InvalidOperationException>(() => cue.Render());
        // Render throws the failure, but TryGetClip just gives null, with the reason kept in
        // Failure.
        Assert.Null(cue.TryGetClip());
        Assert.Equal("no notes", cue.Failure!.Message);
    }
}
