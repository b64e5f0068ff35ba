/*
 * Fixes the frame-exact timing of coroutines and of delayed repeating calls, and how both end.
 * Most tests start a sequence or timer on a Probe, tick the game in fixed steps, and compare the
 * frames or counts recorded by the callbacks. A coroutine runs up to its first yield inside
 * StartCoroutine and is resumed by later ticks. Both kinds of work belong to the behaviour that
 * started them, so destroying that behaviour or its object must also remove them from the game's
 * lists.
 */
using System.Collections;

namespace Ropeway.Tests.Engine.Core;

public class TimedSequenceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Records three frame numbers: where the sequence began, where the timed wait resumed, and
    /// where the null wait resumed. The first is added inside StartCoroutine, before any waiting.
    /// </summary>
    private static IEnumerator WaitThenMark(Game game, List<int> frames, float seconds)
    {
        frames.Add(game.Time.FrameCount);
        yield return new WaitForSeconds(seconds);
        frames.Add(game.Time.FrameCount);
        yield return null;
        frames.Add(game.Time.FrameCount);
    }

    /// <summary>
    /// Selects the Probe hook that begins the sequence. The length of the wait must not depend on
    /// which phase of the frame it was started from.
    /// </summary>
    public enum StartPoint
    {
        Awake,
        Start,
        Update,
    }

    [Theory]
    [InlineData(StartPoint.Awake, 60, 1f)]
    [InlineData(StartPoint.Start, 60, 1f)]
    [InlineData(StartPoint.Update, 60, 1f)]
    [InlineData(StartPoint.Update, 60, 0.1f)]
    [InlineData(StartPoint.Update, 60, 3f)]
    [InlineData(StartPoint.Update, 30, 1f)]
    public void A_wait_resumes_exactly_its_length_of_frames_later_and_a_null_wait_one_frame_later(StartPoint where, int fps, float seconds)
    {
        var game = new Game();
        var frames = new List<int>();
        // The probe sits on a template, whose hooks do not run while the game ticks; the empty
        // list below confirms this. The sequence begins only on the instance made from it.
        var go = game.CreateTemplate("t");
        Action<Probe> begin = p => p.StartCoroutine(WaitThenMark(game, frames, seconds));
        var probe = new Probe();
        switch (where)
        {
            case StartPoint.Awake: probe.OnAwakeHook = begin; break;
            case StartPoint.Start: probe.OnStartHook = begin; break;
            // Update runs each frame, so the hook clears itself before starting; otherwise a new
            // sequence would begin every frame and add its own entries to the list.
            default: probe.OnUpdateHook = p => { p.OnUpdateHook = null; begin(p); }; break;
        }

        go.AddComponent(probe);
        for (var i = 0; i < 3; i++)
            game.Tick(1f / fps); // an unrelated head start, so frame numbers are not trivially 0
        Assert.Empty(frames);

        game.Instantiate(go, default, 0f);
        // Ten frames beyond the wait leave room for the null wait and for a start that comes a
        // frame later.
        for (var i = 0; i < (fps * seconds) + 10; i++)
            game.Tick(1f / fps);

        var begun = frames[0];
        // Rounding keeps a product that lands just under a whole number from losing a frame. If
        // the sequence begins in frame 3, a wait of 1 s at 60 fps must give 3, 63, 64.
        var expected = (int)MathF.Round(seconds * fps);
        Assert.Equal([begun, begun + expected, begun + expected + 1], frames);
    }

    [Fact]
    public void The_first_step_runs_inside_StartCoroutine_up_to_the_first_wait()
    {
        var game = new Game();
        var p = game.CreateObject("a").AddComponent(new Probe());
        var steps = new List<string>();
        p.StartCoroutine(Steps());
        // No tick has happened yet, so this entry can only come from StartCoroutine itself.
        Assert.Equal(["before wait"], steps);
        game.Tick(Frame);
        Assert.Equal(["before wait", "after wait"], steps);

        IEnumerator Steps()
        {
            steps.Add("before wait");
            yield return null;
            steps.Add("after wait");
        }
    }

    [Fact]
    public void A_sequence_ends_with_its_owner_but_still_runs_in_the_frame_of_the_destroy_request()
    {
        var game = new Game();
        var owner = game.CreateObject("owner");
        var p = owner.AddComponent(new Probe());
        var ticks = 0;
        // This first run stops at the yield without counting, so ticks rises by one for each later
        // frame in which the sequence is resumed.
        p.StartCoroutine(Forever());
        game.Tick(Frame);
        Assert.Equal(1, ticks);

        // Destroy is only a request here. The object stays alive until the end of the next tick,
        // which is why ticks still goes from 1 to 2.
        p.Destroy(owner);
        Assert.False(owner.IsDestroyed);
        game.Tick(Frame); // destroyed at the end of this frame; this frame's step still runs
        Assert.Equal(2, ticks);
        Assert.True(owner.IsDestroyed);
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);
        Assert.Equal(2, ticks);
        // The sequence must be gone from the engine's list, not merely skipped, or finished owners
        // would pile up there.
        Assert.Equal(0, game.Coroutines.Count);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void A_sequence_ends_when_only_its_owner_behaviour_is_destroyed()
    {
        var game = new Game();
        var owner = game.CreateObject("owner");
        var p = owner.AddComponent(new Probe());
        var ticks = 0;
        p.StartCoroutine(Forever());
        game.Tick(Frame);
        // Removes the behaviour but leaves its object. The count is 1 before the request and 2 in
        // the frame that carries it out; the third tick must add nothing.
        game.Destroy(p);
        game.Tick(Frame);
        game.Tick(Frame);
        Assert.Equal(2, ticks);
        Assert.False(owner.IsDestroyed);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void A_stopped_sequence_never_resumes_and_a_sequence_can_wait_for_another()
    {
        var game = new Game();
        var p = game.CreateObject("a").AddComponent(new Probe());
        var log = new List<string>();
        var stopped = p.StartCoroutine(Stoppable());
        p.StartCoroutine(Outer());
        // The first step already ran in StartCoroutine, so "stoppable 1" is in the log and
        // stopping can only hold back the second entry.
        p.StopCoroutine(stopped);
        // Started before the first frame: the 0.5 s wait ends in frame 30, and the outer one resumes with it.
        for (var i = 0; i < 40; i++)
            game.Tick(Frame);
        Assert.Equal(["stoppable 1", "outer 1", "inner 1", "inner 2 @30", "outer 2 @30"], log);

        IEnumerator Stoppable()
        {
            log.Add("stoppable 1");
            yield return null;
            log.Add("stoppable 2");
        }

        IEnumerator Outer()
        {
            log.Add("outer 1");
            // Starting the inner sequence runs its first step at once, so "inner 1" follows "outer
            // 1" before any tick. The outer one then resumes in the frame in which the inner one
            // ends, with no extra frame between them.
            yield return p.StartCoroutine(Inner());
            log.Add($"outer 2 @{game.Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return new WaitForSeconds(0.5f);
            log.Add($"inner 2 @{game.Time.FrameCount}");
        }
    }

    [Fact]
    public void A_yield_of_something_else_names_the_behaviour_and_object()
    {
        var game = new Game();
        var p = game.CreateObject("turret").AddComponent(new Probe());
        // The bad value is met in the first step, which runs inside StartCoroutine, so the
        // exception reaches the caller directly and not a later tick.
        var e = Assert.Throws<InvalidOperationException>(() => p.StartCoroutine(Bad()));
        Assert.Contains("Probe", e.Message);
        Assert.Contains("turret", e.Message);

        static IEnumerator Bad()
        {
            yield return 5;
        }
    }

    /// <summary>
    /// Frames are counted from the set-up. A delay of 1 s with a period of 2 s gives 60, then 120
    /// more each time; a delay of 0 fires in the set-up frame itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, new[] { 60, 180, 300, 420 })]
    [InlineData(0f, 2f, new[] { 0, 120, 240, 360 })]
    [InlineData(0.5f, 0.5f, new[] { 30, 60, 90, 120 })]
    public void A_repeating_call_comes_first_after_its_delay_then_every_period(float delay, float period, int[] framesAfterSetup)
    {
        var game = new Game();
        var calls = new List<int>();
        var setupFrame = -1;
        var p = game.CreateObject("laser").AddComponent(new Probe());
        p.OnStartHook = self =>
        {
            setupFrame = game.Time.FrameCount;
            self.InvokeRepeating(() => calls.Add(game.Time.FrameCount - setupFrame), delay, period);
        };
        // 430 frames reach past the latest expected call, at 420. Shorter periods produce more
        // calls than are listed, so only the first ones are compared.
        for (var i = 0; i < 430; i++)
            game.Tick(Frame);
        Assert.Equal(framesAfterSetup, calls.Take(framesAfterSetup.Length));
    }

    [Fact]
    public void A_long_frame_owes_every_period_it_covers()
    {
        var game = new Game();
        var calls = 0;
        var p = game.CreateObject("a").AddComponent(new Probe());
        p.InvokeRepeating(() => calls++, 0.02f, 0.02f);
        // Calls fall due at 0.02, 0.04, 0.06, 0.08 and 0.1 s, and all five must come in this
        // single tick. The frame is as long as the clock's clamp allows, so none of it is cut off.
        game.Tick(0.1f);
        Assert.Equal(5, calls);
    }

    [Fact]
    public void Repeating_calls_end_with_their_owner_and_on_cancel()
    {
        var game = new Game();
        var a = game.CreateObject("a").AddComponent(new Probe());
        var b = game.CreateObject("b").AddComponent(new Probe());
        int ca = 0, cb = 0;
        a.InvokeRepeating(() => ca++, 0.1f, 0.1f);
        b.InvokeRepeating(() => cb++, 0.1f, 0.1f);
        // Twelve frames make 0.2 s, so the calls due at 0.1 and 0.2 s have both come.
        for (var i = 0; i < 12; i++)
            game.Tick(Frame);
        Assert.Equal(2, ca);
        Assert.Equal(2, cb);
        // One timer ends through its owner and the other through a cancel. The object is destroyed
        // at the end of the next frame, about 0.217 s in, before the call due at 0.3 s.
        a.Destroy(a.GameObject);
        b.CancelInvoke();
        for (var i = 0; i < 60; i++)
            game.Tick(Frame);
        Assert.Equal(2, ca);
        Assert.Equal(2, cb);
        Assert.Equal(0, game.Timers.Count);
    }

    /// <summary>
    /// NaN has its own case because every ordering comparison with it is false, so a test for
    /// period &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_repeating_call_without_a_positive_period_is_refused_with_the_object_named(float period)
    {
        var game = new Game();
        var p = game.CreateObject("laser").AddComponent(new Probe());
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => p.InvokeRepeating(() => { }, 0f, period));
        Assert.Contains("laser", e.Message);
    }
}
