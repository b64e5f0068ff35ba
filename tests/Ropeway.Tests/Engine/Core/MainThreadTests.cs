
/*
 * Checks that calls handed to the game wait for a frame, run on the thread that ticks it, and run
 * only once.
 */
namespace Ropeway.Tests.Engine.Core;

public class MainThreadTests
{
    [Fact]
    public void Advert_callbacks_posted_from_another_thread_run_on_the_frame_thread_at_the_next_frame()
    {
        var game = new Game();
        game.Ads = new ThreadedAds(game);
        var threads = new List<int>();
        var frames = new List<int>();
        game.Tick(1f / 60f);
        game.Ads.ShowRewardedVideo((_, _) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            frames.Add(game.Time.FrameCount);
        });
        // One tick has passed, so the callback must wait for the second and record frame 2; the
        // third must not repeat it.
        Assert.Empty(threads);
        game.Tick(1f / 60f);
        game.Tick(1f / 60f);
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Equal([2], frames);
    }

    [Fact]
    public void A_posted_call_that_throws_does_not_make_earlier_ones_run_twice()
    {
        var game = new Game();
        var paid = 0;
        var later = 0;
        game.Post(() => paid++);
        game.Post(() => throw new InvalidOperationException("boom"));
        game.Post(() => later++);
        // The exception leaves Tick. The last call may run in this frame or a later one; only its
        // total of one matters.
        Assert.Throws<InvalidOperationException>(() => game.Tick(1f / 60f));
        game.Tick(1f / 60f);
        game.Tick(1f / 60f);
        Assert.Equal(1, paid);
        Assert.Equal(1, later);
        Assert.False(game.InFrame);
    }
}
