using System.Numerics;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// The box, in a sprite's local units, that its opaque unturned rectangles fill between them (a background's sky
/// bands): drawn untinted and unturned over the whole playfield, such a sprite hides everything drawn before it.
/// </summary>
public readonly record struct SpriteCover(bool Any, Vector2 Min, Vector2 Max)
{
    public static readonly SpriteCover None = default;

    public static SpriteCover Of(Sprite sprite)
    {
        // The widest opaque rectangle sets the columns; the rectangles spanning them are merged row by row.
        var parts = sprite.Parts;
        var best = -1;
        for (var i = 0; i < parts.Count; i++)
        {
            if (IsOpaqueRect(parts[i]) && (best < 0 || MathF.Abs(parts[i].Size.X) > MathF.Abs(parts[best].Size.X)))
                best = i;
        }

        if (best < 0)
            return None;
        var a = parts[best].Center.X - (MathF.Abs(parts[best].Size.X) / 2f);
        var b = parts[best].Center.X + (MathF.Abs(parts[best].Size.X) / 2f);
        var rows = new List<(float Lo, float Hi)>();
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var half = new Vector2(MathF.Abs(p.Size.X), MathF.Abs(p.Size.Y)) / 2f;
            if (IsOpaqueRect(p) && p.Center.X - half.X <= a && p.Center.X + half.X >= b)
                rows.Add((p.Center.Y - half.Y, p.Center.Y + half.Y));
        }

        rows.Sort(static (x, y) => x.Lo.CompareTo(y.Lo));
        var (lo, hi) = rows[0];
        var (bestLo, bestHi) = (lo, hi);
        foreach (var (l, h) in rows)
        {
            if (l > hi)
                (lo, hi) = (l, h); // a gap: a new run starts
            else
                hi = MathF.Max(hi, h);
            if (hi - lo > bestHi - bestLo)
                (bestLo, bestHi) = (lo, hi);
        }

        return new SpriteCover(true, new Vector2(a, bestLo), new Vector2(b, bestHi));
    }

    private static bool IsOpaqueRect(SpritePart p) =>
        p.Kind == ShapeKind.Rect && p.Rotation == 0f && p.Color.A >= 1f && p.Size.X != 0f && p.Size.Y != 0f;

    /// <summary>
    /// Whether this cover, mapped by <paramref name="m"/> (sprite units to window pixels, unturned), holds the
    /// window rectangle from <paramref name="min"/> to <paramref name="max"/> with a pixel to spare on each side
    /// (a raster's edge is smoothed).
    /// </summary>
    public bool Covers(in Matrix3x2 m, Vector2 min, Vector2 max)
    {
        if (!Any || MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f)
            return false;
        var p = Vector2.Transform(Min, m);
        var q = Vector2.Transform(Max, m);
        var lo = Vector2.Min(p, q);
        var hi = Vector2.Max(p, q);
        return lo.X <= min.X - 1f && lo.Y <= min.Y - 1f && hi.X >= max.X + 1f && hi.Y >= max.Y + 1f;
    }
}
