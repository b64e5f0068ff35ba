using System.Numerics;

namespace Ropeway.Tests.Level;

/// <summary>What a hand-made test level holds.</summary>
public sealed record LevelShape
{
    public int Crowd { get; init; } = 3;
    public int Quota { get; init; } = 2;
    public int GemGiveWin { get; init; } = 10;
    public Vector3 Start { get; init; } = new(-2f, 0f, 0f);
    public Vector3 Finish { get; init; } = new(1.5f, 0.3f, 0f);
    public Vector3 End { get; init; } = new(2f, 0f, 0f);

    /// <summary>Waiting points of extra people (none: the level has none).</summary>
    public Vector3[] JointPoints { get; init; } = [];

    /// <summary>Arrivals for two and three stars (none: the level has no thresholds).</summary>
    public (int Two, int Three)? Stars { get; init; }
}
