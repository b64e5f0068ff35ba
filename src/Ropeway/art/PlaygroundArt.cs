using System.Numerics;

namespace Ropeway.Art;

/// <summary>The playground's pieces: the side-view runner with its run cycle, the rope's head and holder, the swing anchor and path markers.</summary>
public static class PlaygroundArt
{
    /// <summary>The runner's box: its collider has the same size, so the sprite's bottom edge is its feet.</summary>
    public static readonly Vector2 RunnerSize = new(0.46f, 0.9f);

    private static readonly Color Ink = Color.FromHex("#1f1a24");
    private static readonly Color Skin = Color.FromHex("#f2c29b");
    private static readonly Color Shirt = Color.FromHex("#2f9e8f");
    private static readonly Color Trousers = Color.FromHex("#3a3f6b");

    /// <summary>The runner standing, facing right, with a four-look run cycle on "Speed".</summary>
    public static Sprite Runner()
    {
        var stand = RunnerLook("runner", 0f, 0f);
        // Stride, passing, the other stride, passing: the passing looks ride a little higher.
        float[] swings = [34f, 10f, -34f, -10f];
        var cycle = new Sprite[swings.Length];
        for (var k = 0; k < cycle.Length; k++)
            cycle[k] = RunnerLook("runner-run" + k, swings[k], k % 2 == 0 ? 0f : 0.03f);

        var sprite = new Sprite(stand.Name, stand.Size, stand.Parts) { CycleRate = 9f };
        sprite.Cycles["Speed"] = cycle;
        return sprite;
    }

    // Legs and arms turned by `swing` degrees about the hip and shoulder, the body lifted by `bob`.
    private static Sprite RunnerLook(string name, float swing, float bob)
    {
        var s = new ShapeList(0.022f, Ink);
        var h = RunnerSize.Y / 2f;
        var hip = new Vector2(0f, -0.08f + bob);
        s.Line(hip, hip + Limb(-swing, 0.34f), Trousers, 0.075f, outline: true);
        s.Line(hip, hip + Limb(swing, 0.34f), Color.FromHex("#4a5088"), 0.075f, outline: true);
        s.Ellipse(hip + Limb(swing, 0.35f) + new Vector2(0.04f, 0f), new Vector2(0.13f, 0.06f), Ink, 0f, outline: false);
        s.Ellipse(hip + Limb(-swing, 0.35f) + new Vector2(0.04f, 0f), new Vector2(0.13f, 0.06f), Ink, 0f, outline: false);
        s.RoundRect(new Vector2(0f, 0.08f + bob), new Vector2(0.2f, 0.34f), Shirt, 0.07f);
        var shoulder = new Vector2(0f, 0.2f + bob);
        s.Line(shoulder, shoulder + Limb(-swing * 0.8f, 0.24f), Skin, 0.055f, outline: true);
        s.Circle(new Vector2(0.02f, h - 0.12f + bob), 0.22f, Skin);
        s.Ellipse(new Vector2(-0.01f, h - 0.05f + bob), new Vector2(0.22f, 0.1f), Color.FromHex("#5a3a22"), 0f, outline: false);
        s.Detail(ShapeKind.Circle, new Vector2(0.08f, h - 0.1f + bob), new Vector2(0.035f, 0.035f), Ink);
        return s.ToSprite(name, RunnerSize);
    }

    // A limb of `length` hanging down, turned forward by `degrees`.
    private static Vector2 Limb(float degrees, float length)
    {
        var a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a) * length, -MathF.Cos(a) * length);
    }

    /// <summary>The node rope's head: a steel eye under a bracket.</summary>
    public static Sprite RopeHead()
    {
        var s = new ShapeList(0.02f, Ink);
        s.Rect(new Vector2(0f, 0.2f), new Vector2(0.09f, 0.22f), Color.FromHex("#6b7280"));
        s.Ring(Vector2.Zero, 0.36f, Color.FromHex("#c9ced8"), 0.07f);
        return s.ToSprite("ropehead", new Vector2(0.4f, 0.6f));
    }

    /// <summary>The holder at the rope's far end: a red grip ball.</summary>
    public static Sprite Holder(float diameter)
    {
        var s = new ShapeList(0.025f, Ink);
        s.Circle(Vector2.Zero, diameter, Color.FromHex("#e2403a"));
        s.Circle(new Vector2(diameter * 0.06f, -diameter * 0.06f), diameter * 0.7f, Color.FromHex("#c22f2a"), outline: false);
        s.Detail(ShapeKind.Ellipse, new Vector2(-diameter * 0.17f, diameter * 0.18f), new Vector2(diameter * 0.28f, diameter * 0.16f), Color.FromHex("#ffffff").WithAlpha(0.5f));
        return s.ToSprite("holder", new Vector2(diameter, diameter));
    }

    /// <summary>One node of the chain.</summary>
    public static Sprite Node(float diameter)
    {
        var s = new ShapeList(0.015f, Ink);
        s.Circle(Vector2.Zero, diameter, Color.FromHex("#d9b26f"));
        return s.ToSprite("node", new Vector2(diameter, diameter));
    }

    /// <summary>The rope swing's anchor: a ring on a short post hanging from above.</summary>
    public static Sprite SwingAnchor()
    {
        var s = new ShapeList(0.02f, Ink);
        s.Rect(new Vector2(0f, 0.3f), new Vector2(0.08f, 0.4f), Color.FromHex("#8e5a2b"));
        s.Ring(Vector2.Zero, 0.3f, Color.FromHex("#ffb836"), 0.06f);
        return s.ToSprite("swinganchor", new Vector2(0.34f, 0.8f));
    }

    /// <summary>An anchor of the path: a filled square.</summary>
    public static Sprite PathAnchor()
    {
        var s = new ShapeList(0.02f, Ink);
        s.RoundRect(Vector2.Zero, new Vector2(0.22f, 0.22f), Color.FromHex("#ff6f61"), 0.04f);
        return s.ToSprite("pathanchor", new Vector2(0.22f, 0.22f));
    }

    /// <summary>A control point of the path: a small ring.</summary>
    public static Sprite PathControl()
    {
        var s = new ShapeList(0.015f, Ink);
        s.Ring(Vector2.Zero, 0.17f, Color.FromHex("#3d7bd9"), 0.04f);
        return s.ToSprite("pathcontrol", new Vector2(0.17f, 0.17f));
    }
}
