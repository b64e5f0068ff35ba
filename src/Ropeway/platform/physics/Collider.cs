using System.Numerics;

namespace Ropeway.Platform;

/// <summary>Base of the 2D colliders. A trigger reports overlaps; a solid collider collides.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public bool Enabled = true;
    public Vector2 Offset;
}
