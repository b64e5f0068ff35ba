namespace Ropeway.Engine.Core;

/// <summary>
/// Frame and physics time. The host (or a test) hands every frame's duration to <see cref="Game.Tick"/>;
/// nothing here reads a wall clock, so runs are exactly repeatable.
/// </summary>
public sealed class GameTime
{
    /// <summary>Duration of the physics step, seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest frame time that is taken as it is; longer frames are clamped (a debugger stop, a hitch).</summary>
    public float MaxDeltaTime { get; set; } = 1f / 10f;

    /// <summary>Duration of the current frame, seconds (inside a physics step: the step's duration).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Duration of the current frame before <see cref="TimeScale"/> (clamped as <see cref="DeltaTime"/> is).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Seconds since the game started, summed from the frame times.</summary>
    public double TimeSinceStart { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Scales frame time; 0 pauses motion and timers.</summary>
    public float TimeScale { get; set; } = 1f;

    internal float Accumulator;
}
