/*
 * Turns an authored size and offset into a four-corner polygon in the carrying body's space; the
 * adapter validates before it builds, takes a snapshot with each build, and rebuilds once the
 * fields differ from it.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ropeway.Engine.Physics;

/// <summary>An axis-aligned box in the object's local space (rotated and scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size = Vector2.One;

    private Vector2 builtSize;
    private Vector2 builtOffset;

    internal override void Validate()
    {
        // NaN fails both comparisons, so the negated test rejects it along with zero and
        // negatives; only infinity needs the finite checks.
        if (!(Size.X > 0f && Size.Y > 0f) || !float.IsFinite(Size.X) || !float.IsFinite(Size.Y))
            throw new InvalidOperationException($"BoxCollider on '{Name}': Size must be positive and finite, is {Size}");
        if (!float.IsFinite(Offset.X) || !float.IsFinite(Offset.Y))
            throw new InvalidOperationException($"BoxCollider on '{Name}': Offset must be finite, is {Offset}");
    }

    internal override AShape? BuildShape(in ShapeFrame frame)
    {
        if (frame.IsDegenerate)
            return null;
        // Half extents: a Size of (2, 1) gives corners at ±1 and ±0.5 around Offset, listed
        // counter-clockwise.
        var h = Size * 0.5f;
        var verts = new Vertices(4)
        {
            frame.Map(Offset + new Vector2(-h.X, -h.Y)),
            frame.Map(Offset + new Vector2(h.X, -h.Y)),
            frame.Map(Offset + new Vector2(h.X, h.Y)),
            frame.Map(Offset + new Vector2(-h.X, h.Y)),
        };
        // Mirroring turns that order clockwise; reversing the list restores it.
        if (frame.Flips)
            verts.Reverse();
        return new PolygonShape(verts, 1f);
    }

    internal override void SnapshotShape()
    {
        builtSize = Size;
        builtOffset = Offset;
    }

    internal override bool ShapeChanged() => Size != builtSize || Offset != builtOffset;
}
