namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Where each glyph of a baked font size goes in its texture: rows of glyphs, tallest first, in a texture as
/// narrow as their area allows (its sides a multiple of <see cref="Step"/>), each glyph with
/// <c>padding</c> clear pixels on every side for its outline and its smoothed edges. raylib's own atlas is a
/// power-of-two square: two to four times the pixels.
/// </summary>
public static class GlyphLayout
{
    public const int Step = 8;

    /// <summary>The texture's size and each glyph's top-left pixel (inside its padding), in the order given.</summary>
    public static (int Width, int Height, (int X, int Y)[] At) Place(ReadOnlySpan<(int W, int H)> glyphs, int padding)
    {
        var at = new (int X, int Y)[glyphs.Length];
        if (glyphs.Length == 0)
            return (Step, Step, at);
        var area = 0L;
        var widest = 0;
        for (var i = 0; i < glyphs.Length; i++)
        {
            area += (long)(glyphs[i].W + (2 * padding)) * (glyphs[i].H + (2 * padding));
            widest = Math.Max(widest, glyphs[i].W + (2 * padding));
        }

        // A little wider than square: rows of unequal glyphs leave room at their ends and under their short ones.
        var width = RoundUp(Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.15))));
        var order = new int[glyphs.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        var sizes = glyphs.ToArray();
        Array.Sort(order, (a, b) => sizes[a].H != sizes[b].H ? sizes[b].H.CompareTo(sizes[a].H) : a.CompareTo(b));
        var (x, y, row) = (0, 0, 0);
        foreach (var i in order)
        {
            var (w, h) = (sizes[i].W + (2 * padding), sizes[i].H + (2 * padding));
            if (x + w > width)
                (x, y, row) = (0, y + row, 0);
            at[i] = (x + padding, y + padding);
            x += w;
            row = Math.Max(row, h);
        }

        return (width, RoundUp(y + row), at);
    }

    private static int RoundUp(int v) => Math.Max(Step, (v + Step - 1) / Step * Step);
}
