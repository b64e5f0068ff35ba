using System.Numerics;

namespace Ropeway.Engine.Physics;

/// <summary>What a behaviour learns when a collision begins.</summary>
public sealed class Collision(Collider collider, Collider otherCollider, Vector2 point, Vector2 normal)
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The receiving object's own collider.</summary>
    public Collider OtherCollider { get; } = otherCollider;

    public GameObject GameObject => Collider.GameObject;
    public Vector2 Point { get; } = point;
    public Vector2 Normal { get; } = normal;
}
