using System.Numerics;

namespace Ropeway.Platform;

/// <summary>A convex polygon (at most 8 points, counter-clockwise) in the object's local space.</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
}
