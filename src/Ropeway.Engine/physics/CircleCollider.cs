/*
 * Turns a radius and offset into a circle in the carrying body's space, with the same validate,
 * build and snapshot cycle by which the adapter decides when to rebuild.
 */
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using System.Numerics;

namespace Ropeway.Engine.Physics;

/// <summary>A circle in the object's local space (radius scaled by the larger of x and y scale).</summary>
public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;

    private float builtRadius;
    private Vector2 builtOffset;

    internal override void Validate()
    {
        if (!(Radius > 0f) || !float.IsFinite(Radius))
            throw new InvalidOperationException($"CircleCollider on '{Name}': Radius must be positive and finite, is {Radius}");
        if (!float.IsFinite(Offset.X) || !float.IsFinite(Offset.Y))
            throw new InvalidOperationException($"CircleCollider on '{Name}': Offset must be finite, is {Offset}");
    }

    internal override AShape? BuildShape(in ShapeFrame frame)
    {
        // On null the adapter marks the collider degenerate and leaves it without a fixture until
        // its shape fields, trigger flag or frame change.
        if (frame.IsDegenerate)
            return null;
        // A circle has no corner order, so mirroring matters only for its centre; on a dynamic
        // body ApplyMass overwrites the density of 1.
        return new CircleShape(frame.MapRadius(Radius), 1f) { Position = frame.Map(Offset) };
    }

    internal override void SnapshotShape()
    {
        builtRadius = Radius;
        builtOffset = Offset;
    }

    /// <summary>
    /// Exact comparison: a spare or prepared fixture is reused only while this is false.
    /// </summary>
    internal override bool ShapeChanged() => Radius != builtRadius || Offset != builtOffset;
}
