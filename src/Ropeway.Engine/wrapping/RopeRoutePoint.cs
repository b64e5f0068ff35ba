namespace Ropeway.Engine.Wrapping;

/// <summary>
/// A corner considered for a route around obstacles, in the frame of the segment being routed (x along it,
/// y off it). The segment's own ends carry the marker vertices <see cref="Start"/> and <see cref="Finish"/>.
/// </summary>
internal readonly struct RopeRoutePoint(double x, double y, RopeObstacle? obstacle, int vertex, int source)
{
    public const int Start = -1;
    public const int Finish = -2;

    public readonly double X = x;
    public readonly double Y = y;
    public readonly RopeObstacle? Obstacle = obstacle;
    public readonly int Vertex = vertex;

    /// <summary>Index of the candidate this point was taken from.</summary>
    public readonly int Source = source;
}
