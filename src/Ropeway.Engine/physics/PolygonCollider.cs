/*
 * Checks a convex outline, turns it into an Aether polygon in the space of the carrying body, and
 * detects later edits to it. Validate throws on a bad outline, while BuildShape returns null when
 * the frame leaves too little area. SnapshotShape stores the values that ShapeChanged later
 * compares with the current ones.
 */
using System.Numerics;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ropeway.Engine.Physics;

/// <summary>
/// A convex polygon (3 to 8 points, either winding) in the object's local space. Change the outline by assigning
/// a new array or editing this one; either is picked up at the next physics step.
/// </summary>
public sealed class PolygonCollider : Collider
{
    public const int MaxPoints = 8;

    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>
    /// A copy of the values, not the caller's array, so edits made in place show up. It starts
    /// empty, so any valid outline first counts as changed.
    /// </summary>
    private Vector2[] builtPoints = [];
    private Vector2 builtOffset;

    internal override void Validate()
    {
        var pts = Points;
        if (pts == null || pts.Length < 3 || pts.Length > MaxPoints)
            throw new InvalidOperationException($"PolygonCollider on '{Name}': Points must hold 3 to {MaxPoints} points, has {pts?.Length ?? 0}");
        // Twice the signed area, summed edge by edge: the default square adds 0.5 four times,
        // giving 2.
        var area2 = 0f;
        var sign = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var c = pts[(i + 2) % pts.Length];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y))
                throw new InvalidOperationException($"PolygonCollider on '{Name}': Points[{i}] is not finite ({a})");
            area2 += (a.X * b.Y) - (b.X * a.Y);
            // Cross product of two successive edges: positive for a left turn, negative for a
            // right one.
            var turn = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            // Points in line or repeated give no turn, so they don't settle the winding.
            if (MathF.Abs(turn) < 1e-9f)
                continue;
            var s = turn > 0 ? 1 : -1;
            if (sign != 0 && s != sign)
                throw new InvalidOperationException($"PolygonCollider on '{Name}': Points must outline a convex polygon (turns the other way at Points[{(i + 1) % pts.Length}])");
            sign = s;
        }

        if (MathF.Abs(area2) < 1e-8f)
            throw new InvalidOperationException($"PolygonCollider on '{Name}': Points enclose no area");
        if (!float.IsFinite(Offset.X) || !float.IsFinite(Offset.Y))
            throw new InvalidOperationException($"PolygonCollider on '{Name}': Offset must be finite, is {Offset}");
    }

    internal override AShape? BuildShape(in ShapeFrame frame)
    {
        if (frame.IsDegenerate)
            return null;
        var verts = new Vertices(Points.Length);
        foreach (var p in Points)
            verts.Add(frame.Map(p + Offset));
        // Mirroring reverses the winding; reversing the list restores the order Points had.
        if (frame.Flips)
            verts.Reverse();
        // A small scale can shrink a valid outline to almost nothing.
        if (MathF.Abs(verts.GetSignedArea()) < 1e-9f)
            return null;
        return new PolygonShape(verts, 1f);
    }

    internal override void SnapshotShape()
    {
        if (builtPoints.Length != Points.Length)
            builtPoints = new Vector2[Points.Length];
        Points.CopyTo(builtPoints, 0);
        builtOffset = Offset;
    }

    internal override bool ShapeChanged()
    {
        // Must precede the length check, which would throw on null.
        if (Points is null)
            return true;
        if (Offset != builtOffset || Points.Length != builtPoints.Length)
            return true;
        for (var i = 0; i < builtPoints.Length; i++)
        {
            if (Points[i] != builtPoints[i])
                return true;
        }

        return false;
    }
}
