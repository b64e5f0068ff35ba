
/*
 * Checks the game clock, its link to physics steps, and the seeded random source. The clock tests
 * tick a game with chosen frame lengths and compare probe counters with the time that passed. The
 * random tests compare sequences from equal and different seeds, then probe the limits of the
 * ranges.
 */
namespace Ropeway.Tests.Engine.Core;

public class TimeTests
{
    /// <summary>
    /// Physics runs in steps of 1/60 s whatever the frame length. Frames of 1/120 s give a step
    /// every second frame, so 120 frames make 60 steps; frames of 0.5 s count as 0.1 s, so 10 of
    /// them make 1 s and again 60 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 60, 1.0)]
    [InlineData(1f / 30f, 30, 60, 1.0)]
    [InlineData(1f / 120f, 120, 60, 1.0)]
    [InlineData(0.1f, 10, 60, 1.0)]
    [InlineData(0.5f, 10, 60, 1.0)] // a hitch is clamped to 0.1 s, and physics keeps pace with the clamped clock
    public void Physics_steps_follow_the_clamped_clock(float frame, int frames, int expectedSteps, double expectedClock)
    {
        var game = new Game();
        var p = game.CreateObject("a").AddComponent(new Probe());
        var stepTimes = new List<float>();
        p.OnUpdateHook = _ => stepTimes.Add(game.Time.DeltaTime);
        for (var i = 0; i < frames; i++)
            game.Tick(frame);
        Assert.Equal(expectedSteps, p.FixedUpdates);
        Assert.Equal(expectedClock, game.Time.TimeSinceStart, 4);
        Assert.All(stepTimes, t => Assert.Equal(Math.Min(frame, game.Time.MaxDeltaTime), t, 6));
    }

    [Fact]
    public void Inside_a_physics_step_the_frame_time_is_the_step_time()
    {
        var game = new Game();
        var seen = new List<float>();
        var fixedProbe = game.CreateObject("a").AddComponent(new FixedTimeProbe(seen));
        game.Tick(1f / 30f);
        // A frame of 1/30 s holds two steps of 1/60 s. DeltaTime reads as the step length inside
        // them and must be back at the frame length afterwards.
        Assert.Equal([1f / 60f, 1f / 60f], seen);
        Assert.Equal(1f / 30f, game.Time.DeltaTime);
        Assert.NotNull(fixedProbe);
    }

    [Fact]
    public void A_time_scale_of_zero_pauses_the_clock_waits_and_physics()
    {
        var game = new Game();
        var p = game.CreateObject("a").AddComponent(new Probe());
        var fired = false;
        p.Invoke(() => fired = true, 0.5f);
        game.Time.TimeScale = 0f;
        for (var i = 0; i < 120; i++)
            game.Tick(1f / 60f);
        // The 120 frames add up to 2 s of real frame time, well past the 0.5 s delay, but none of
        // it reaches the scaled clock. Update still runs in each frame.
        Assert.False(fired);
        Assert.Equal(0, p.FixedUpdates);
        Assert.Equal(0.0, game.Time.TimeSinceStart);
        Assert.Equal(120, p.Updates);
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToList();
        var sb = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToList();
        var sc = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToList();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);

        var r = new GameRandom(1);
        var ints = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var n = r.Range(1, 9);
            // The upper bound of the integer range is excluded: Range(1, 9) yields 1 to 8. The set
            // must end up with all 8 values, so neither end may be missed.
            Assert.InRange(n, 1, 8);
            ints.Add(n);
            var f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.InRange(r.Value, 0f, 1f);
        }

        Assert.Equal(8, ints.Count);
        // An empty range returns its lower bound instead of failing.
        Assert.Equal(5, r.Range(5, 5));
        // Reseeding restarts the sequence however many numbers were drawn before, so the next five
        // match the first five of seed 42.
        r.Reseed(42);
        Assert.Equal(sa.Take(5), Enumerable.Range(0, 5).Select(_ => r.Range(0, 1000)));
    }
}
