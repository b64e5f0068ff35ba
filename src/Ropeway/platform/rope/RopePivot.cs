namespace Ropeway.Platform;

/// <summary>
/// A bend of the rope: a hull corner of an obstacle, and the way the rope turns there (+1 counter-clockwise,
/// -1 clockwise). When the turn at the corner changes side the rope lets go of it.
/// </summary>
internal struct RopePivot(RopeObstacle obstacle, int vertex, int side)
{
    public RopeObstacle Obstacle = obstacle;
    public int Vertex = vertex;
    public int Side = side;
    public Vec2D Position = obstacle.Hull[vertex];

    public override readonly string ToString() => $"{Position} on {Obstacle.Key}#{Vertex} turning {(Side > 0 ? "left" : "right")}";
}
