/*
 * Checks the clock that turns varying frame times into a whole number of fixed steps. Take
 * receives one frame's duration and returns how many steps to run, and Owed is the time carried to
 * the next call. The tests cover long-run accuracy, jitter around one step a frame, long stalls
 * and unusable input.
 */
namespace Ropeway.Tests.Engine.Core;

public class FixedStepClockTests
{
    /// <summary>
    /// A label with the shortest and longest frame time; equal values give a steady rate.
    /// </summary>
    public static TheoryData<string, float, float> Rates => new()
    {
        { "60 Hz", 1f / 60f, 1f / 60f },
        { "144 Hz", 1f / 144f, 1f / 144f },
        { "30 Hz", 1f / 30f, 1f / 30f },
        { "75 Hz", 1f / 75f, 1f / 75f },
        { "a mix of 1/240 to 1/20 s", 1f / 240f, 1f / 20f },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Ten_seconds_of_frames_run_ten_seconds_of_steps_at_any_rate(string rate, float shortest, float longest)
    {
        var clock = new FixedStepClock();
        var random = new Random(7);
        var elapsed = 0.0;
        var steps = 0L;
        var most = 0;
        while (elapsed < 10.0)
        {
            var frame = shortest + ((float)random.NextDouble() * (longest - shortest));
            elapsed += frame;
            var n = clock.Take(frame);
            most = Math.Max(most, n);
            steps += n;

            // Never more than a step behind the display's time, and ahead of it by a millisecond at most.
            var stepped = steps * (double)FixedStepClock.Step;
            Assert.True(stepped <= elapsed + 0.001 && elapsed - stepped < FixedStepClock.Step, $"{rate}: {stepped:F5} s stepped after {elapsed:F5} s");
        }

        // The busiest frame may run no more steps than its length needs, rounded up, so a frame
        // shorter than one step gives 1.
        Assert.Equal((int)Math.Ceiling(longest / FixedStepClock.Step), most);
    }

    [Fact]
    public void A_60_Hz_display_whose_frame_times_wobble_runs_one_step_a_frame()
    {
        // Each flip a little early or late: the frame before it long, the one after it short.
        var clock = new FixedStepClock();
        var random = new Random(1);
        var lastFlip = 0.0;
        for (var i = 1; i <= 600; i++)
        {
            // Each flip is placed from i / 60 with up to 0.6 ms of error, so errors do not add up,
            // but two neighbours can be 1.2 ms off the even spacing. The clock must absorb that
            // without a frame of 0 or 2 steps.
            var flip = (i / 60.0) + ((random.NextDouble() - 0.5) * 0.0012);
            Assert.Equal(1, clock.Take((float)(flip - lastFlip)));
            lastFlip = flip;
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_stall_runs_a_few_steps_and_drops_the_rest(float stall)
    {
        var clock = new FixedStepClock();
        Assert.Equal(FixedStepClock.MaxSteps, clock.Take(stall));
        Assert.Equal(0.0, clock.Owed);
        Assert.Equal(1, clock.Take(1f / 60f)); // and the next frame is an ordinary one
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_frame_time_that_is_not_a_positive_number_runs_nothing_and_keeps_what_was_owed(float frame)
    {
        var clock = new FixedStepClock();
        // Leaves part of a step owed, so that a reset to zero would show.
        clock.Take(1f / 144f);
        var owed = clock.Owed;
        // NaN fails every ordinary comparison, and adding it would turn the owed time into NaN for
        // good.
        Assert.Equal(0, clock.Take(frame));
        Assert.Equal(owed, clock.Owed);
    }
}
