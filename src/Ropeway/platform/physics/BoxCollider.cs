using System.Numerics;

namespace Ropeway.Platform;

/// <summary>An axis-aligned box in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;
}
