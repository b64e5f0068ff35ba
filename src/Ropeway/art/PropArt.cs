/*
 * Draws scenery, obstacles and icons as sprites, in code rather than from images. Each method
 * starts its own ShapeList, adds parts around the origin with y pointing up, and hands the result
 * to ToSprite with a name and a nominal size. Calls to the list are in painting order, so later
 * fills cover earlier ones, while the outlines lie below the fills of the whole sprite. Nothing is
 * kept between calls, so a repeated call builds a new sprite; SpriteLibrary is what caches them.
 */
using System.Numerics;

namespace Ropeway.Art;

/// <summary>Platforms, the hook, obstacles and small icons, drawn from shapes at any size.</summary>
public static class PropArt
{
    private static readonly Color Ink = Color.FromHex("#1f1a24");

    /// <summary>The start platform: a grassy earth ledge.</summary>
    public static Sprite Platform(Vector2 size)
    {
        var s = new ShapeList(0.025f, Ink);
        // The corner radius follows the height on thin ledges so that two corners still fit:
        // height 0.5 gives the cap of 0.12, height 0.1 gives 0.04.
        var r = MathF.Min(0.12f, size.Y * 0.4f);
        s.RoundRect(Vector2.Zero, size, Color.FromHex("#8a5a3c"), r);
        s.RoundRect(new Vector2(0f, -size.Y * 0.18f), size * new Vector2(0.9f, 0.45f), Color.FromHex("#6f4630"), r * 0.6f, 0f, outline: false);
        // One stone for about every 0.45 of width, rounded down but at least two: width 2 gives
        // 4.44, so four stones.
        var stones = (int)MathF.Max(2f, size.X / 0.45f);
        for (var k = 0; k < stones; k++)
        {
            // The half step puts each stone in the middle of its slot: with width 2 and four
            // stones the slots are 0.5 wide and x runs -0.75, -0.25, 0.25, 0.75.
            var x = -size.X / 2f + ((k + 0.5f) * size.X / stones);
            // Even stones sit shallow and odd ones deep, both below the middle, which leaves the
            // top free for the grass.
            var y = -size.Y * (k % 2 == 0 ? 0.12f : 0.3f);
            s.Ellipse(new Vector2(x, y), new Vector2(0.09f, 0.06f), Color.FromHex("#a7795a"), 0f, outline: false);
        }

        // The grass overhangs the ledge by 0.02 on each side and rises 0.01 above its top edge, so
        // the drawing is slightly larger than the size passed to ToSprite.
        s.RoundRect(new Vector2(0f, (size.Y / 2f) - 0.05f), new Vector2(size.X + 0.04f, 0.12f), Color.FromHex("#55b33c"), 0.06f);
        s.RoundRect(new Vector2(0f, (size.Y / 2f) - 0.025f), new Vector2(size.X - 0.06f, 0.035f), Color.FromHex("#8ad65f"), 0.017f, 0f, outline: false);
        // The name is the same for every size, so it cannot tell two platforms apart; the size is
        // only in the sprite itself.
        return s.ToSprite("platform", size);
    }

    /// <summary>The target platform: a plank deck on two posts.</summary>
    public static Sprite Deck(Vector2 size)
    {
        var s = new ShapeList(0.025f, Ink);
        var wood = Color.FromHex("#c8894a");
        var dark = Color.FromHex("#8e5a2b");
        // Runs for -1 and 1, the left and the right post. A post reaches from 0.2 of the height
        // below the middle down to 1.3, so its top is hidden by the deck added next and its foot
        // hangs 0.8 of the height below the deck's edge, outside the sprite's nominal size.
        for (var side = -1; side <= 1; side += 2)
            s.Rect(new Vector2(side * (size.X / 2f - 0.12f), -size.Y * 0.75f), new Vector2(0.08f, size.Y * 1.1f), dark);
        s.RoundRect(Vector2.Zero, size, wood, MathF.Min(0.06f, size.Y * 0.3f));
        var planks = Math.Max(2, (int)(size.X / 0.3f));
        // Starts at 1 because these are the seams between planks: four planks get three seams and
        // none on the outer ends.
        for (var k = 1; k < planks; k++)
        {
            var x = -size.X / 2f + (k * size.X / planks);
            s.Line(new Vector2(x, -size.Y * 0.4f), new Vector2(x, size.Y * 0.4f), dark, 0.014f);
        }

        s.Rect(new Vector2(0f, (size.Y / 2f) - 0.02f), new Vector2(size.X - 0.04f, 0.03f), Color.FromHex("#e3ad72"), 0f, outline: false);
        return s.ToSprite("deck", size);
    }

    /// <summary>The hook the handle snaps onto: a steel ring on a striped post that stands 0.45 below it.</summary>
    public static Sprite Hook()
    {
        // The ring is centred on the origin, so placing the sprite places the ring and not the
        // middle of ring and post.
        var s = new ShapeList(0.02f, Ink);
        // The post runs from -0.12 to -0.46; its top end lies under the ring, which must therefore
        // be added after it.
        s.RoundRect(new Vector2(0f, -0.29f), new Vector2(0.07f, 0.34f), Color.FromHex("#f4f4f4"), 0.02f);
        for (var k = 0; k < 3; k++)
            s.Rect(new Vector2(0f, -0.19f - (k * 0.1f)), new Vector2(0.07f, 0.045f), Color.FromHex("#e2403a"), 0f, outline: false);
        s.Ring(Vector2.Zero, 0.26f, Color.FromHex("#c9ced8"), 0.055f);
        s.Detail(ShapeKind.Ring, new Vector2(-0.01f, 0.01f), new Vector2(0.2f, 0.2f), Color.FromHex("#ffffff").WithAlpha(0.45f), 0.012f);
        return s.ToSprite("hook", new Vector2(0.3f, 0.6f));
    }

    /// <summary>A grey boulder of the given diameter.</summary>
    public static Sprite Rock(float diameter)
    {
        var s = new ShapeList(0.025f, Ink);
        s.Circle(Vector2.Zero, diameter, Color.FromHex("#8a8f9c"));
        // The darker disc is smaller and shifted down and right, which leaves a lighter crescent
        // at the upper left.
        s.Circle(new Vector2(diameter * 0.08f, -diameter * 0.1f), diameter * 0.75f, Color.FromHex("#777c89"), outline: false);
        s.Ellipse(new Vector2(-diameter * 0.18f, diameter * 0.22f), new Vector2(diameter * 0.32f, diameter * 0.16f), Color.FromHex("#b4b9c4"), -20f, outline: false);
        // This line ends where the next one starts, so the two read as one bent crack.
        s.Line(new Vector2(diameter * 0.05f, diameter * 0.05f), new Vector2(diameter * 0.22f, -diameter * 0.12f), Color.FromHex("#5b5f6b"), 0.02f);
        s.Line(new Vector2(diameter * 0.22f, -diameter * 0.12f), new Vector2(diameter * 0.18f, -diameter * 0.3f), Color.FromHex("#5b5f6b"), 0.02f);
        return s.ToSprite("rock", new Vector2(diameter, diameter));
    }

    /// <summary>A block of stone bricks.</summary>
    public static Sprite Block(Vector2 size)
    {
        var s = new ShapeList(0.025f, Ink);
        var mortar = Color.FromHex("#5a6378");
        s.RoundRect(Vector2.Zero, size, Color.FromHex("#8793ab"), 0.05f);
        // Rows are about 0.22 high, rounded to the nearest count: height 0.5 gives 2.27, so two
        // rows. Very low blocks still get one row, which also keeps the division below from
        // dividing by zero.
        var rows = Math.Max(1, (int)MathF.Round(size.Y / 0.22f));
        // The rows are stretched to fill the height exactly, so two rows in 0.5 are 0.25 each.
        var h = size.Y / rows;
        for (var row = 1; row < rows; row++)
            s.Line(new Vector2(-size.X / 2f + 0.03f, -size.Y / 2f + (row * h)), new Vector2(size.X / 2f - 0.03f, -size.Y / 2f + (row * h)), mortar, 0.018f);
        for (var row = 0; row < rows; row++)
        {
            var y0 = -size.Y / 2f + (row * h);
            // Half of the 0.34 brick length, so the joints of one row fall on the middles of the
            // bricks in the next.
            var shift = row % 2 == 0 ? 0f : 0.17f;
            // The 0.05 margin keeps a joint off the right edge. At width 1 an even row has joints
            // near -0.33, 0.01 and 0.35, an odd one near -0.16 and 0.18.
            for (var x = -size.X / 2f + 0.17f + shift; x < size.X / 2f - 0.05f; x += 0.34f)
                s.Line(new Vector2(x, y0 + 0.02f), new Vector2(x, y0 + h - 0.02f), mortar, 0.018f);
        }

        s.Rect(new Vector2(0f, (size.Y / 2f) - 0.025f), new Vector2(size.X - 0.08f, 0.02f), Color.FromHex("#aab4ca"), 0f, outline: false);
        return s.ToSprite("block", size);
    }

    /// <summary>A wooden crate.</summary>
    public static Sprite Crate(Vector2 size)
    {
        var s = new ShapeList(0.025f, Ink);
        var frame = Color.FromHex("#9b6432");
        s.Rect(Vector2.Zero, size, Color.FromHex("#d39a5b"));
        // The frame's width is fixed and does not scale with the crate.
        var b = 0.06f;
        // Each strip's centre is half its width inside the edge, so its outer side lies exactly on
        // the crate's border: at height 0.5 the top strip spans 0.19 to 0.25.
        s.Rect(new Vector2(0f, (size.Y / 2f) - (b / 2f)), new Vector2(size.X, b), frame, 0f, outline: false);
        s.Rect(new Vector2(0f, -(size.Y / 2f) + (b / 2f)), new Vector2(size.X, b), frame, 0f, outline: false);
        s.Rect(new Vector2((size.X / 2f) - (b / 2f), 0f), new Vector2(b, size.Y), frame, 0f, outline: false);
        s.Rect(new Vector2(-(size.X / 2f) + (b / 2f), 0f), new Vector2(b, size.Y), frame, 0f, outline: false);
        // The brace joins the inner corners of the frame, from lower left to upper right.
        s.Line(new Vector2(-size.X / 2f + b, -size.Y / 2f + b), new Vector2(size.X / 2f - b, size.Y / 2f - b), frame, 0.05f);
        return s.ToSprite("crate", size);
    }

    /// <summary>A riveted steel girder.</summary>
    public static Sprite Beam(Vector2 size)
    {
        var s = new ShapeList(0.025f, Ink);
        s.RoundRect(Vector2.Zero, size, Color.FromHex("#d2573c"), 0.03f);
        s.Rect(new Vector2(0f, size.Y * 0.28f), new Vector2(size.X - 0.04f, size.Y * 0.14f), Color.FromHex("#e9805f"), 0f, outline: false);
        // One rivet for about every 0.25 of width, at least two: width 1 gives four, at -0.375,
        // -0.125, 0.125 and 0.375.
        var n = Math.Max(2, (int)(size.X / 0.25f));
        for (var k = 0; k < n; k++)
        {
            var x = -size.X / 2f + ((k + 0.5f) * size.X / n);
            s.Circle(new Vector2(x, -size.Y * 0.1f), MathF.Min(0.05f, size.Y * 0.3f), Color.FromHex("#8d2f1d"), outline: false);
        }

        return s.ToSprite("beam", size);
    }

    /// <summary>A gem (the game's currency).</summary>
    public static Sprite Gem(float size)
    {
        // The outline width scales with the gem, 0.024 at size 0.4, so a small icon is not swamped
        // by its border.
        var s = new ShapeList(size * 0.06f, Ink);
        var h = size / 2f;
        s.Polygon(Vector2.Zero, [new(-h, h * 0.3f), new(-h * 0.5f, h * 0.8f), new(h * 0.5f, h * 0.8f), new(h, h * 0.3f), new(0f, -h)], Color.FromHex("#3fd0f0"));
        s.Polygon(Vector2.Zero, [new(-h * 0.45f, h * 0.3f), new(h * 0.45f, h * 0.3f), new(0f, -h * 0.85f)], Color.FromHex("#1aa3d4"), outline: false);
        s.Polygon(Vector2.Zero, [new(-h * 0.5f, h * 0.8f), new(-h * 0.2f, h * 0.8f), new(-h * 0.45f, h * 0.32f), new(-h * 0.9f, h * 0.32f)], Color.FromHex("#a6f1ff"), outline: false);
        return s.ToSprite("gem", new Vector2(size, size));
    }

    /// <summary>A pointing hand for hints.</summary>
    public static Sprite Hand()
    {
        var s = new ShapeList(0.018f, Ink);
        var skin = Color.FromHex("#ffd8b0");
        s.RoundRect(new Vector2(0f, -0.06f), new Vector2(0.22f, 0.2f), skin, 0.08f);
        // The finger starts at 0.01 and the palm ends at 0.04; in this overlap the fills hide both
        // outlines, so the two look like one piece.
        s.RoundRect(new Vector2(-0.04f, 0.12f), new Vector2(0.07f, 0.22f), skin, 0.035f);
        s.RoundRect(new Vector2(0.09f, -0.02f), new Vector2(0.12f, 0.06f), skin, 0.03f, 30f);
        s.RoundRect(new Vector2(0f, -0.2f), new Vector2(0.2f, 0.08f), Color.FromHex("#3d7bd9"), 0.02f);
        return s.ToSprite("hand", new Vector2(0.3f, 0.5f));
    }

    /// <summary>A round dot for dotted hint paths.</summary>
    public static Sprite Dot(float diameter, Color color)
    {
        // Without an outline there is no dark disc beneath to show through when the colour is
        // translucent.
        var s = new ShapeList(0f, Ink);
        s.Circle(Vector2.Zero, diameter, color, outline: false);
        return s.ToSprite("dot", new Vector2(diameter, diameter));
    }

    /// <summary>A shirt icon for the skins button.</summary>
    public static Sprite Shirt(float size)
    {
        var s = new ShapeList(size * 0.05f, Ink);
        var h = size / 2f;
        var c = Color.FromHex("#ff6f61");
        s.Polygon(Vector2.Zero, [new(-h * 0.95f, h * 0.35f), new(-h * 0.6f, h * 0.8f), new(-h * 0.45f, h * 0.1f)], c);
        s.Polygon(Vector2.Zero, [new(h * 0.45f, h * 0.1f), new(h * 0.6f, h * 0.8f), new(h * 0.95f, h * 0.35f)], c);
        // Added after the sleeves because it covers their inner corners: it reaches 0.62 of h to
        // each side, while those corners lie at 0.45 and 0.6.
        s.RoundRect(new Vector2(0f, -h * 0.05f), new Vector2(size * 0.62f, size * 0.85f), c, size * 0.06f);
        s.Ellipse(new Vector2(0f, h * 0.78f), new Vector2(size * 0.3f, size * 0.14f), Color.FromHex("#f5f0e8"), 0f, outline: false);
        return s.ToSprite("shirt", new Vector2(size, size));
    }
}
