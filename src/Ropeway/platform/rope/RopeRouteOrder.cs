namespace Ropeway.Platform;

/// <summary>Orders route points by x, then y (for the monotone-chain hull).</summary>
internal readonly struct RopeRouteOrder : IComparer<RopeRoutePoint>
{
    public int Compare(RopeRoutePoint a, RopeRoutePoint b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);
}
