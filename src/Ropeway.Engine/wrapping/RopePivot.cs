namespace Ropeway.Engine.Wrapping;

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

    /// <summary>The obstacle record's generation when the pivot was made (records are reused).</summary>
    public int Generation = obstacle.Generation;

    /// <summary>Its obstacle is still there (not gone, its record not taken over by another).</summary>
    public readonly bool Holds => Obstacle.Alive && Obstacle.Generation == Generation && Vertex < Obstacle.Count;

    public override readonly string ToString() => $"{Position} on {Obstacle.Key}#{Vertex} turning {(Side > 0 ? "left" : "right")}";
}
