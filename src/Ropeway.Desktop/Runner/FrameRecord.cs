namespace Ropeway.Desktop.Runner;

/// <summary>One window frame as <see cref="FrameLog"/> keeps it.</summary>
public readonly record struct FrameRecord(
    int Frame,
    double Ms,
    double StepMs,
    double DrawMs,
    string Scene,
    int Level,
    int Rasters,
    int Bakes,
    int Gc0,
    int Gc1,
    int Gc2,
    int Width,
    int Height,
    string? Events,
    int Jit,
    double JitMs,
    int Shapes,
    int Quads,
    int StandIns);
