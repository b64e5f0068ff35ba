/*
 * Builds the sprites of a level's standing hazards out of simple shapes. Each method fills its own
 * ShapeList around the origin, from back to front, and turns it into a named sprite, so the order
 * of calls decides what covers what. The bomb carries the blast as a variant, while the spiked bar
 * works out its spikes from the size it is given.
 */
using System.Numerics;

namespace Ropeway.Art;

/// <summary>Hazards that stand still in a level: a bomb that goes off, and a spiked bar.</summary>
public static class HazardArt
{
    private static readonly Color Ink = Color.FromHex("#1f1a24");

    /// <summary>The bomb's box, in world units.</summary>
    public static readonly Vector2 BombSize = new(0.42f, 0.5f);

    /// <summary>A round black bomb with a lit fuse; its "aniBoom" look is the blast.</summary>
    public static Sprite Bomb()
    {
        var s = new ShapeList(0.022f, Ink);
        s.Circle(new Vector2(0f, -0.04f), 0.4f, Color.FromHex("#2c2f3a"));
        s.Ellipse(new Vector2(-0.08f, 0.04f), new Vector2(0.12f, 0.08f), Color.FromHex("#6b7080"), -30f, outline: false);
        s.RoundRect(new Vector2(0f, 0.17f), new Vector2(0.12f, 0.07f), Color.FromHex("#8a8f9c"), 0.02f);
        s.Line(new Vector2(0f, 0.2f), new Vector2(0.07f, 0.26f), Color.FromHex("#c8a36a"), 0.025f, outline: true);
        s.Detail(ShapeKind.Circle, new Vector2(0.08f, 0.27f), new Vector2(0.07f, 0.07f), Color.FromHex("#ffb52e"));
        s.Detail(ShapeKind.Circle, new Vector2(0.08f, 0.27f), new Vector2(0.035f, 0.035f), Color.FromHex("#fff6b0"));
        var bomb = s.ToSprite("bomb", BombSize);
        // The blast travels with the bomb under this key, so code that shows it has to use exactly
        // the same text.
        bomb.Variants["aniBoom"] = Blast();
        return bomb;
    }

    /// <summary>The blast: a jagged orange star with a hot core.</summary>
    public static Sprite Blast()
    {
        var s = new ShapeList(0.02f, Color.FromHex("#b2361c"));
        const int Tips = 10;
        for (var k = 0; k < Tips; k++)
        {
            var a = k * MathF.Tau / Tips;
            // Long and short tips alternate every 36 degrees. Tips has to stay even, or two long
            // ones would meet where the circle closes.
            var r = k % 2 == 0 ? 0.42f : 0.32f;
            var tip = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            var side = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 0.09f;
            s.Polygon(Vector2.Zero, [side, -side, tip], Color.FromHex("#ff8a1f"));
        }

        // With a radius of 0.23 this disc hides the triangles' bases at the centre and leaves only
        // the tips showing.
        s.Circle(Vector2.Zero, 0.46f, Color.FromHex("#ffb52e"));
        s.Circle(Vector2.Zero, 0.26f, Color.FromHex("#fff1a0"), outline: false);
        return s.ToSprite("blast", new Vector2(0.84f, 0.84f));
    }

    /// <summary>A steel bar studded with red-tipped spikes, pointing up and down.</summary>
    public static Sprite Spikes(Vector2 size)
    {
        var s = new ShapeList(0.02f, Ink);
        var bar = new Vector2(size.X, size.Y * 0.36f);
        var steel = Color.FromHex("#aab2c2");
        var tip = Color.FromHex("#e2403a");
        // Spikes are about 0.16 wide, stretched to fill the bar exactly, and at least two. A width
        // of 1 gives 6.25, so 6 spikes of about 0.167 each.
        var n = Math.Max(2, (int)MathF.Round(size.X / 0.16f));
        var w = size.X / n;
        var h = (size.Y - bar.Y) / 2f;
        for (var k = 0; k < n; k++)
        {
            var x = -size.X / 2f + ((k + 0.5f) * w);
            for (var side = -1; side <= 1; side += 2)
            {
                var baseY = side * bar.Y / 2f;
                // The lower spike swaps its base corners so that both triangles run
                // counterclockwise.
                Vector2[] spike = side > 0
                    ? [new(x - (w / 2f), baseY), new(x + (w / 2f), baseY), new(x, baseY + h)]
                    : [new(x + (w / 2f), baseY), new(x - (w / 2f), baseY), new(x, baseY - h)];
                s.Polygon(Vector2.Zero, spike, steel);
                // At 66% of its height a spike has narrowed to 0.34 of its base, so a red point w
                // / 3 wide fits just inside it.
                Vector2[] point = side > 0
                    ? [new(x - (w / 6f), baseY + (h * 0.66f)), new(x + (w / 6f), baseY + (h * 0.66f)), new(x, baseY + h)]
                    : [new(x + (w / 6f), baseY - (h * 0.66f)), new(x - (w / 6f), baseY - (h * 0.66f)), new(x, baseY - h)];
                s.Polygon(Vector2.Zero, point, tip, outline: false);
            }
        }

        // Drawn after the spikes so that the bar's edge covers the line of their bases.
        s.RoundRect(Vector2.Zero, bar, Color.FromHex("#5b6272"), bar.Y * 0.4f);
        for (var k = 0; k < n; k++)
            s.Detail(ShapeKind.Circle, new Vector2(-size.X / 2f + ((k + 0.5f) * w), 0f), new Vector2(0.045f, 0.045f), Color.FromHex("#d9dee8"));
        return s.ToSprite("spikes", size);
    }
}
