namespace Ropeway.Platform;

/// <summary>A circle in the object's local space (radius scaled by the larger of x and y scale).</summary>
public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;
}
