namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>Glyphs of a font size placed in their texture: apart by their padding, inside it, and in far fewer pixels than a power-of-two square.</summary>
public class GlyphLayoutTests
{
    public static TheoryData<int, int, int, int> Cases => new()
    {
        // seed, glyphs, size in pixels, padding
        { 1, 95, 15, 4 },
        { 2, 95, 37, 4 },
        { 3, 200, 64, 5 },
        { 4, 1, 30, 4 },
        { 5, 12, 120, 8 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Glyphs_with_their_padding_never_overlap_and_stay_inside(int seed, int count, int size, int padding)
    {
        var random = new Random(seed);
        var glyphs = new (int W, int H)[count];
        for (var i = 0; i < count; i++)
            glyphs[i] = i % 17 == 0 ? (size / 3, 0) : (random.Next(1, size), random.Next(1, size + 1)); // a space has no pixels

        var (w, h, at) = GlyphLayout.Place(glyphs, padding);

        Assert.Equal(0, w % GlyphLayout.Step);
        Assert.Equal(0, h % GlyphLayout.Step);
        var boxes = glyphs.Select((g, i) => (X0: at[i].X - padding, Y0: at[i].Y - padding, X1: at[i].X + g.W + padding, Y1: at[i].Y + g.H + padding)).ToArray();
        Assert.All(boxes, b => Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= w && b.Y1 <= h, $"{b} outside {w}x{h}"));
        for (var i = 0; i < boxes.Length; i++)
        {
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                Assert.False(a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, $"glyphs {i} and {j} overlap");
            }
        }

        // Packed: at most about half again the glyphs' own padded area (and a row of slack at the smallest sizes).
        var area = boxes.Sum(static b => (long)(b.X1 - b.X0) * (b.Y1 - b.Y0));
        Assert.True((long)w * h <= (area * 3 / 2) + (8L * w), $"{w}x{h} for {area} pixels of glyphs");
    }
}
