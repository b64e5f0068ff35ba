/*
 * Builds a banded sky sprite, spoils it in one way per case, and asks SpriteCover whether what is
 * left still fills the playfield. SpriteCover.Of gathers a sprite's covering parts once, and
 * Covers then tests them under a given transform against the playfield's corners in window pixels.
 * A wrong yes would let visible things be left out, so doubtful shapes count as not covering.
 */
using System.Numerics;

namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>Which sprites hide the whole playfield: opaque unturned rectangles that fill it between them.</summary>
public sealed class SpriteCoverTests
{
    private static readonly Vector2 Min = new(0f, 0f);
    private static readonly Vector2 Max = new(540f, 960f);

    // 100 pixels a unit, centred on the playfield, y up.
    private static readonly Matrix3x2 ToWindow = new(100f, 0f, 0f, -100f, 270f, 480f);

    // A sky of 10 bands 1.2 units tall over 6.2 by 12 units, with a sun on top.
    private static Sprite Sky(Func<int, SpritePart, SpritePart>? change = null)
    {
        var parts = new List<SpritePart>();
        for (var k = 0; k < 10; k++)
        {
            // Bands are 1.22 tall at a spacing of 1.2, so neighbours overlap by 0.02 and leave no
            // seam. Their width reaches from x -40 to 580 in window pixels.
            var band = new SpritePart(ShapeKind.Rect, new Vector2(0f, 5.4f - (k * 1.2f)), new Vector2(6.2f, 1.22f), new Color(0.3f, 0.5f, 0.9f));
            parts.Add(change?.Invoke(k, band) ?? band);
        }

        // The see-through sun lies over the bands and must not spoil their cover.
        parts.Add(new SpritePart(ShapeKind.Circle, new Vector2(1f, 3f), new Vector2(1f, 1f), new Color(1f, 0.9f, 0.3f, 0.5f)));
        return new Sprite("sky", new Vector2(6.2f, 12f), parts);
    }

    /// <summary>
    /// Without band 4, rows 361 to 479 lie open. Without band 0, band 1 still tops out at 4.81
    /// units, which is window y -1.
    /// </summary>
    public static readonly TheoryData<string, bool> Cases = new()
    {
        { "whole", true },
        { "band 4 half see-through", false },
        { "band 4 turned", false },
        { "band 4 gone", false },
        { "band 0 gone", true }, // the rest still reaches above the playfield's top
        { "bands as round rectangles", false },
        { "shifted a unit right", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sprite_hides_the_playfield_only_where_its_opaque_rectangles_fill_it(string name, bool hides)
    {
        var m = ToWindow;
        var sprite = name switch
        {
            "band 4 half see-through" => Sky((k, p) => k == 4 ? p with { Color = p.Color with { A = 0.5f } } : p),
            "band 4 turned" => Sky((k, p) => k == 4 ? p with { Rotation = 3f } : p),
            "band 4 gone" => Sky((k, p) => k == 4 ? p with { Size = Vector2.Zero } : p),
            "band 0 gone" => Sky((k, p) => k == 0 ? p with { Size = Vector2.Zero } : p),
            "bands as round rectangles" => Sky((_, p) => p with { Kind = ShapeKind.RoundRect }),
            _ => Sky(),
        };
        // Moves the left edge from -40 to 60, baring a strip; m is a copy, so the shared matrix
        // stays as it was.
        if (name == "shifted a unit right")
            m.M31 += 100f;
        Assert.Equal(hides, SpriteCover.Of(sprite).Covers(m, Min, Max));
    }

    [Fact]
    public void A_turned_or_smaller_drawing_of_a_covering_sprite_hides_nothing()
    {
        var cover = SpriteCover.Of(Sky());
        Assert.True(cover.Covers(ToWindow, Min, Max));
        // At this small angle the sky would still span the playfield, but turned rectangles are
        // not counted.
        Assert.False(cover.Covers(Matrix3x2.CreateRotation(0.05f) * ToWindow, Min, Max));
        // Half the width becomes 3.1 * 0.85 = 2.635 units, or 263.5 pixels of the 270 needed on
        // each side.
        Assert.False(cover.Covers(Matrix3x2.CreateScale(0.85f) * ToWindow, Min, Max));
        Assert.False(SpriteCover.Of(new Sprite("empty", Vector2.One, [])).Any);
    }
}
