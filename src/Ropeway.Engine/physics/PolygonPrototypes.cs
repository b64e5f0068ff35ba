using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ropeway.Engine.Physics;

/// <summary>
/// The last few polygon shapes built, by their outline in body space. A fixture copies the shape it is made from, so
/// colliders of one outline (a crowd of one sprite) share one built shape as the pattern: no hull, normals and mass
/// worked out again per rider, and the copy is the same to the bit as a shape built anew.
/// </summary>
internal sealed class PolygonPrototypes
{
    private const int Slots = 8;

    private readonly AVector2[][] outlines = new AVector2[Slots][];
    private readonly int[] counts = new int[Slots];
    private readonly AShape?[] shapes = new AShape?[Slots];
    private readonly AVector2[] scratch = new AVector2[PolygonCollider.MaxPoints];
    private int next;

    public PolygonPrototypes()
    {
        for (var i = 0; i < Slots; i++)
            outlines[i] = new AVector2[PolygonCollider.MaxPoints];
    }

    /// <summary>The shape <see cref="PolygonCollider.BuildShape"/> would build, to be copied, not kept.</summary>
    public AShape? Get(PolygonCollider c, in ShapeFrame frame)
    {
        var points = c.Points;
        if (frame.IsDegenerate || points.Length > scratch.Length)
            return c.BuildShape(frame);
        var n = points.Length;
        for (var i = 0; i < n; i++)
            scratch[i] = frame.Map(points[i] + c.Offset);
        for (var s = 0; s < Slots; s++)
        {
            if (shapes[s] != null && counts[s] == n && scratch.AsSpan(0, n).SequenceEqual(outlines[s].AsSpan(0, n)))
                return shapes[s];
        }

        var shape = c.BuildShape(frame);
        if (shape == null)
            return null;
        scratch.AsSpan(0, n).CopyTo(outlines[next]);
        counts[next] = n;
        shapes[next] = shape;
        next = (next + 1) % Slots;
        return shape;
    }
}
