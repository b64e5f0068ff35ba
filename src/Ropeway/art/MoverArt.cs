/*
 * Builds the sprites of the moving hazards and of the stops at a track's ends, each from its own
 * ShapeList filled from back to front around the origin. The saw and the orb share one scheme: a
 * ring of triangles comes first, then a disc covers their inner ends. Their parts scale with the
 * diameter passed in, but the outline width stays fixed.
 */
using System.Numerics;

namespace Ropeway.Art;

/// <summary>The moving hazards: a walker that faces +x, a saw blade, a spiked orb, and the stops at a track's ends.</summary>
public static class MoverArt
{
    private static readonly Color Ink = Color.FromHex("#1f1a24");

    /// <summary>A horned purple beast on two legs, looking along +x (mirrors when it turns).</summary>
    public static Sprite Walker()
    {
        var s = new ShapeList(0.022f, Ink);
        var body = Color.FromHex("#7b3fa8");
        var belly = Color.FromHex("#b07bd6");
        // Legs and horns come before the body, whose ellipse then hides where they join it.
        for (var side = -1; side <= 1; side += 2)
            s.RoundRect(new Vector2(side * 0.1f, -0.2f), new Vector2(0.09f, 0.14f), Color.FromHex("#4b2468"), 0.03f);
        s.Polygon(Vector2.Zero, [new(-0.14f, 0.12f), new(-0.04f, 0.16f), new(-0.12f, 0.26f)], Color.FromHex("#f2e6c8"));
        s.Polygon(Vector2.Zero, [new(0.06f, 0.15f), new(0.15f, 0.11f), new(0.14f, 0.25f)], Color.FromHex("#f2e6c8"));
        s.Ellipse(new Vector2(0f, -0.02f), new Vector2(0.46f, 0.34f), body);
        s.Ellipse(new Vector2(0.04f, -0.07f), new Vector2(0.26f, 0.16f), belly, 0f, outline: false);
        // The one eye, its pupil and the tooth all sit right of centre; together they make the
        // beast look along +x, so moving them changes which way it seems to face.
        s.Circle(new Vector2(0.1f, 0.04f), 0.13f, Color.White);
        s.Detail(ShapeKind.Circle, new Vector2(0.13f, 0.04f), new Vector2(0.06f, 0.06f), Ink);
        s.Polygon(Vector2.Zero, [new(0.12f, -0.06f), new(0.2f, -0.05f), new(0.17f, -0.11f)], Color.White, outline: false);
        return s.ToSprite("walker", new Vector2(0.5f, 0.52f));
    }

    /// <summary>A steel saw blade of diameter <paramref name="d"/> with a red hub.</summary>
    public static Sprite Saw(float d)
    {
        var s = new ShapeList(0.02f, Ink);
        var r = d / 2f;
        const int Teeth = 12;
        for (var k = 0; k < Teeth; k++)
        {
            var a = k * MathF.Tau / Teeth;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-at.Y, at.X);
            // The tip is shifted sideways by 0.18 r, almost level with the base corner at 0.2 r,
            // so each tooth has one steep and one slanting edge and the blade seems to cut in one
            // direction.
            s.Polygon(Vector2.Zero, [(at * r * 0.78f) + (side * r * 0.2f), (at * r * 0.78f) - (side * r * 0.14f), (at * r) + (side * r * 0.18f)], Color.FromHex("#c9d1dc"));
        }

        // The disc's radius is 0.82 r and the teeth's base corners lie at most about 0.81 r out,
        // so no gap opens between tooth and disc. Keep the disc the larger if either changes.
        s.Circle(Vector2.Zero, d * 0.82f, Color.FromHex("#aab2c2"));
        s.Ring(Vector2.Zero, d * 0.6f, Color.FromHex("#8a93a3"), d * 0.04f, outline: false);
        s.Circle(Vector2.Zero, d * 0.26f, Color.FromHex("#e2403a"));
        s.Detail(ShapeKind.Circle, Vector2.Zero, new Vector2(d * 0.08f, d * 0.08f), Color.FromHex("#3f4756"));
        return s.ToSprite("saw", new Vector2(d, d));
    }

    /// <summary>A glowing spiked orb of diameter <paramref name="d"/>.</summary>
    public static Sprite Orb(float d)
    {
        var s = new ShapeList(0.02f, Ink);
        var r = d / 2f;
        const int Spikes = 8;
        for (var k = 0; k < Spikes; k++)
        {
            // The half step puts the first spike at 22.5 degrees, so the spikes straddle the axes
            // instead of pointing along them.
            var a = (k + 0.5f) * MathF.Tau / Spikes;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-at.Y, at.X) * r * 0.28f;
            s.Polygon(Vector2.Zero, [(at * r * 0.6f) + side, (at * r * 0.6f) - side, at * r], Color.FromHex("#ffb52e"));
        }

        // The spikes' base corners lie about 0.66 r out, just under this disc's radius of 0.7 r.
        s.Circle(Vector2.Zero, d * 0.7f, Color.FromHex("#e2403a"));
        s.Circle(new Vector2(-r * 0.12f, r * 0.12f), d * 0.3f, Color.FromHex("#ff8a7a"), outline: false);
        s.Detail(ShapeKind.Circle, new Vector2(-r * 0.2f, r * 0.2f), new Vector2(d * 0.1f, d * 0.1f), Color.FromHex("#fff1ee"));
        return s.ToSprite("orb", new Vector2(d, d));
    }

    /// <summary>The stop at a track's end: a striped bumper.</summary>
    public static Sprite Stop()
    {
        var s = new ShapeList(0.018f, Ink);
        s.RoundRect(Vector2.Zero, new Vector2(0.2f, 0.2f), Color.FromHex("#f2c230"), 0.04f);
        s.Line(new Vector2(-0.08f, -0.08f), new Vector2(0.08f, 0.08f), Ink, 0.04f);
        return s.ToSprite("stop", new Vector2(0.2f, 0.2f));
    }
}
