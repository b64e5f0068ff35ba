using System.Numerics;

namespace Ropeway.Art;

/// <summary>The firing hazards: a turret with its barrel along +x (and its muzzle flash), its bullet, a laser emitter and the beam's spark.</summary>
public static class TurretArt
{
    private static readonly Color Ink = Color.FromHex("#1f1a24");

    /// <summary>Where the barrel ends, in the turret's units: spawn points go here.</summary>
    public static readonly Vector2 Muzzle = new(0.42f, 0f);

    /// <summary>A riveted dome on a base plate with a barrel along +x; its "fire" look adds the muzzle flash.</summary>
    public static Sprite Turret()
    {
        var plain = TurretShapes(flash: false).ToSprite("turret", new Vector2(0.84f, 0.6f));
        plain.Variants[Hazards.gun.FireLook] = TurretShapes(flash: true).ToSprite("turret/fire", new Vector2(0.84f, 0.6f));
        return plain;
    }

    private static ShapeList TurretShapes(bool flash)
    {
        var s = new ShapeList(0.022f, Ink);
        var steel = Color.FromHex("#6d7a8c");
        var dark = Color.FromHex("#3f4756");
        if (flash)
        {
            for (var k = 0; k < 6; k++)
            {
                var a = (k * MathF.Tau / 6f) + 0.3f;
                var tip = Muzzle + new Vector2(0.1f + (0.14f * MathF.Cos(a)) + 0.08f, 0.14f * MathF.Sin(a));
                s.Polygon(Vector2.Zero, [Muzzle + new Vector2(0.06f, 0.04f), Muzzle + new Vector2(0.06f, -0.04f), tip], Color.FromHex("#ffb52e"), outline: false);
            }

            s.Detail(ShapeKind.Circle, Muzzle + new Vector2(0.1f, 0f), new Vector2(0.16f, 0.16f), Color.FromHex("#fff3a8"));
        }

        s.RoundRect(new Vector2(0.2f, 0f), new Vector2(0.46f, 0.14f), dark, 0.03f);
        s.Rect(new Vector2(0.4f, 0f), new Vector2(0.07f, 0.18f), steel);
        s.RoundRect(new Vector2(-0.12f, -0.2f), new Vector2(0.56f, 0.16f), dark, 0.04f);
        s.Circle(new Vector2(-0.12f, -0.04f), 0.44f, steel);
        s.Ellipse(new Vector2(-0.2f, 0.05f), new Vector2(0.14f, 0.08f), Color.FromHex("#a9b6c8"), -25f, outline: false);
        for (var k = -1; k <= 1; k++)
            s.Detail(ShapeKind.Circle, new Vector2(-0.12f + (k * 0.16f), -0.2f), new Vector2(0.04f, 0.04f), Color.FromHex("#c9d1dc"));
        s.Detail(ShapeKind.Circle, new Vector2(-0.12f, -0.04f), new Vector2(0.12f, 0.12f), Color.FromHex("#e2403a"));
        return s;
    }

    /// <summary>
    /// A glowing slug flying along +x (it leaves the muzzle turned as the barrel) with a flame behind it, inside a
    /// dark outline: its shape and its trail tell it from anything round in the scenery, whatever the colours look like.
    /// </summary>
    public static Sprite Bullet()
    {
        var s = new ShapeList(0.026f, Ink);
        s.Polygon(Vector2.Zero, [new(-0.34f, 0f), new(-0.04f, 0.085f), new(-0.04f, -0.085f)], Color.FromHex("#ffd45e"));
        s.Polygon(Vector2.Zero, [new(-0.24f, 0f), new(-0.04f, 0.05f), new(-0.04f, -0.05f)], Color.FromHex("#fff6c8"), outline: false);
        s.Circle(Vector2.Zero, 0.2f, Color.FromHex("#ff7a1e"));
        s.Circle(new Vector2(0.015f, 0f), 0.11f, Color.FromHex("#ffd45e"), outline: false);
        s.Detail(ShapeKind.Circle, new Vector2(0.02f, 0.03f), new Vector2(0.05f, 0.05f), Color.FromHex("#fffbe0"));
        return s.ToSprite("bullet", new Vector2(0.72f, 0.24f));
    }

    /// <summary>A laser housing whose red lens looks along +x; the beam starts at the lens.</summary>
    public static Sprite Emitter()
    {
        var s = new ShapeList(0.022f, Ink);
        s.RoundRect(new Vector2(-0.14f, 0f), new Vector2(0.4f, 0.34f), Color.FromHex("#4a5160"), 0.06f);
        s.Rect(new Vector2(-0.14f, 0f), new Vector2(0.3f, 0.06f), Color.FromHex("#f2c230"), 0f, outline: false);
        s.RoundRect(new Vector2(0.05f, 0f), new Vector2(0.12f, 0.22f), Color.FromHex("#8a93a3"), 0.03f);
        s.Circle(Vector2.Zero, 0.14f, Color.FromHex("#e2203a"));
        s.Detail(ShapeKind.Circle, new Vector2(-0.02f, 0.02f), new Vector2(0.05f, 0.05f), Color.FromHex("#ffd0d6"));
        return s.ToSprite("laser", new Vector2(0.5f, 0.36f));
    }

    /// <summary>The hot spot where a beam ends: a white star with a red halo.</summary>
    public static Sprite Spark()
    {
        var s = new ShapeList(0f, Ink);
        s.Circle(Vector2.Zero, 0.3f, Color.FromHex("#ff3048").WithAlpha(0.35f), outline: false);
        for (var k = 0; k < 4; k++)
        {
            var a = k * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            s.Line(-d * 0.15f, d * 0.15f, Color.FromHex("#ffe2e6"), k % 2 == 0 ? 0.035f : 0.02f);
        }

        s.Circle(Vector2.Zero, 0.1f, Color.White, outline: false);
        return s.ToSprite("spark", new Vector2(0.3f, 0.3f));
    }
}
