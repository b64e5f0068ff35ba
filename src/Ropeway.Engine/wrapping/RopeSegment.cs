using System.Numerics;

namespace Ropeway.Engine.Wrapping;

/// <summary>
/// One straight piece of a rope, kept as a child of the rope's segment parent, in order from the rope's start
/// to its free end. The band points are the segment's two ends in world space: front toward the start, back
/// toward the free end.
/// </summary>
public sealed class RopeSegment : Component
{
    public Vector3 FrontBandPoint { get; internal set; }
    public Vector3 BackBandPoint { get; internal set; }

    /// <summary>Sets both ends (used by the rope, and by tests that lay a rope by hand).</summary>
    public void SetBand(Vector3 front, Vector3 back)
    {
        FrontBandPoint = front;
        BackBandPoint = back;
    }
}
