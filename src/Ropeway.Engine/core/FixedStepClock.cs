namespace Ropeway.Engine.Core;

/// <summary>
/// Turns a display's frame times into whole game steps of <see cref="Step"/> seconds: a frame runs as many steps as
/// the time owed holds and carries the rest to the next frame, so the game plays the same at any display rate. A frame
/// that holds more than <see cref="MaxSteps"/> (a stall) runs that many and drops the rest, so a slow frame slows the
/// game for a moment instead of making every later frame slower still.
/// </summary>
public sealed class FixedStepClock
{
    /// <summary>The game step, seconds.</summary>
    public const float Step = 1f / 60f;

    /// <summary>Most steps one frame runs (0.1 s, the longest frame the game takes whole).</summary>
    public const int MaxSteps = 6;

    // A vsync'd display reports frame times that wobble around whole steps (a late flip makes one frame long and the
    // next short). A frame that leaves the time owed a hair short of a step runs that step now and owes the hair, so
    // such a display runs one step a frame instead of an odd frame of none followed by one of two; no time is lost.
    private const double Slack = 0.0008;

    private double owed;

    /// <summary>Seconds carried to the next frame: less than one step (and never less than a small slack below zero).</summary>
    public double Owed => owed;

    /// <summary>The number of steps a frame of <paramref name="frameSeconds"/> runs.</summary>
    public int Take(float frameSeconds)
    {
        if (!(frameSeconds > 0f))
            return 0;
        var total = owed + frameSeconds;
        var n = (int)Math.Floor((total + Slack) / Step);
        if (n > MaxSteps)
        {
            owed = 0;
            return MaxSteps;
        }

        owed = total - (n * (double)Step);
        return n;
    }
}
