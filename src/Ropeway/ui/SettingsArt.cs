/*
 * Builds each icon as a list of shape parts in a box one unit wide around the origin, so
 * coordinates stay between -0.5 and 0.5. Later parts cover earlier ones, so the order within a
 * list matters. The sound pair starts from Speaker and the music pair from Notes, which keeps the
 * base drawing the same in both states of a toggle. Nothing is cached: SettingsSceneBuilder asks
 * for each sprite once and hands it to the widgets.
 */
using System.Numerics;

namespace Ropeway.Ui;

/// <summary>Icons of the settings corner and the skip button, drawn from shapes in a unit box.</summary>
public static class SettingsArt
{
    private static readonly Color Ink = Color.White;
    private static readonly Color Shade = new(0.1f, 0.12f, 0.2f, 1f);
    private static readonly Color Cross = Color.FromHex("#ff5a4e");

    /// <summary>A cog: a ring with eight teeth around a hole.</summary>
    public static Sprite Gear()
    {
        var parts = new List<SpritePart>();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.36f;
            // Rotation is in degrees while the angle is in radians; the extra 90 lays the 0.22
            // side along the radius. Tooth 0 sits at (0.36, 0) and reaches from 0.25 to 0.47, so
            // its root is under the disc of radius 0.37 and its tip stays inside the box.
            parts.Add(new SpritePart(ShapeKind.RoundRect, at, new Vector2(0.2f, 0.22f), Ink) { Rotation = (a * 180f / MathF.PI) + 90f, Radius = 0.04f });
        }

        parts.Add(new SpritePart(ShapeKind.Circle, Vector2.Zero, new Vector2(0.74f), Ink));
        // The hole is a dark disc painted last, not a gap, so the background does not show through
        // it.
        parts.Add(new SpritePart(ShapeKind.Circle, Vector2.Zero, new Vector2(0.3f), Shade) { Tinted = false });
        return new Sprite("gear", Vector2.One, parts);
    }

    /// <summary>A speaker sending two sound waves.</summary>
    public static Sprite SoundOn()
    {
        var parts = Speaker();
        parts.Add(Arc(new Vector2(0.06f, 0f), 0.2f, 0.07f));
        parts.Add(Arc(new Vector2(0.06f, 0f), 0.36f, 0.07f));
        return new Sprite("soundOn", Vector2.One, parts);
    }

    /// <summary>The speaker crossed out.</summary>
    public static Sprite SoundOff()
    {
        var parts = Speaker();
        // The cross takes the place of the waves: it starts at x 0.13, clear of the cone's edge at
        // -0.02.
        parts.Add(new SpritePart(ShapeKind.Line, new Vector2(0.26f, 0f), Vector2.Zero, Cross) { Points = [new(-0.13f, -0.13f), new(0.13f, 0.13f)], Radius = 0.08f, Tinted = false });
        parts.Add(new SpritePart(ShapeKind.Line, new Vector2(0.26f, 0f), Vector2.Zero, Cross) { Points = [new(-0.13f, 0.13f), new(0.13f, -0.13f)], Radius = 0.08f, Tinted = false });
        return new Sprite("soundOff", Vector2.One, parts);
    }

    /// <summary>Two joined quavers: music on.</summary>
    public static Sprite MusicOn() => new("musicOn", Vector2.One, Notes());

    /// <summary>The quavers crossed out: music off.</summary>
    public static Sprite MusicOff()
    {
        var parts = Notes();
        parts.Add(new SpritePart(ShapeKind.Line, Vector2.Zero, Vector2.Zero, Cross) { Points = [new(-0.36f, -0.36f), new(0.36f, 0.36f)], Radius = 0.09f, Tinted = false });
        return new Sprite("musicOff", Vector2.One, parts);
    }

    /// <summary>
    /// Returns a new list on each call, so MusicOff can add its stroke without touching MusicOn.
    /// The stems end at 0.36 and 0.44, inside the slanted beam, so no gap shows.
    /// </summary>
    private static List<SpritePart> Notes() =>
    [
        new(ShapeKind.Ellipse, new Vector2(-0.2f, -0.24f), new Vector2(0.26f, 0.2f), Ink) { Rotation = 20f },
        new(ShapeKind.Ellipse, new Vector2(0.2f, -0.16f), new Vector2(0.26f, 0.2f), Ink) { Rotation = 20f },
        new(ShapeKind.Rect, new Vector2(-0.09f, 0.06f), new Vector2(0.06f, 0.6f), Ink),
        new(ShapeKind.Rect, new Vector2(0.31f, 0.14f), new Vector2(0.06f, 0.6f), Ink),
        new(ShapeKind.Polygon, Vector2.Zero, Vector2.Zero, Ink) { Points = [new(-0.12f, 0.3f), new(0.34f, 0.4f), new(0.34f, 0.5f), new(-0.12f, 0.4f)] },
    ];

    /// <summary>Two forward arrows over a bar, with a small play badge: skip this level by a video.</summary>
    public static Sprite Skip()
    {
        // The badge comes before its white triangle, which it would otherwise cover. The arrows
        // end at y -0.18 and the badge starts at -0.2, so they stay apart.
        List<SpritePart> parts =
        [
            new(ShapeKind.Polygon, new Vector2(-0.2f, 0.04f), Vector2.Zero, Ink) { Points = [new(-0.16f, -0.22f), new(0.16f, 0f), new(-0.16f, 0.22f)] },
            new(ShapeKind.Polygon, new Vector2(0.1f, 0.04f), Vector2.Zero, Ink) { Points = [new(-0.16f, -0.22f), new(0.16f, 0f), new(-0.16f, 0.22f)] },
            new(ShapeKind.Rect, new Vector2(0.3f, 0.04f), new Vector2(0.07f, 0.44f), Ink),
            new(ShapeKind.RoundRect, new Vector2(0.28f, -0.3f), new Vector2(0.3f, 0.2f), Cross) { Radius = 0.05f, Tinted = false },
            new(ShapeKind.Polygon, new Vector2(0.29f, -0.3f), Vector2.Zero, Ink) { Points = [new(-0.05f, -0.06f), new(0.06f, 0f), new(-0.05f, 0.06f)], Tinted = false },
        ];
        return new Sprite("skip", Vector2.One, parts);
    }

    /// <summary>
    /// The box and the cone overlap between x -0.24 and -0.22, so no seam shows. The list is new on
    /// each call because both callers add to it.
    /// </summary>
    private static List<SpritePart> Speaker() =>
    [
        new(ShapeKind.Rect, new Vector2(-0.3f, 0f), new Vector2(0.16f, 0.26f), Ink),
        new(ShapeKind.Polygon, new Vector2(-0.12f, 0f), Vector2.Zero, Ink) { Points = [new(-0.12f, -0.13f), new(0.1f, -0.34f), new(0.1f, 0.34f), new(-0.12f, 0.13f)] },
    ];

    // A right-opening arc drawn as a short polyline.
    private static SpritePart Arc(Vector2 centre, float radius, float width)
    {
        // Eight segments need nine points, hence the extra slot and the inclusive loop bound.
        const int Steps = 8;
        var pts = new Vector2[Steps + 1];
        for (var i = 0; i <= Steps; i++)
        {
            // Runs from -56.25 to 56.25 degrees in equal steps; i = 4 gives 0, the rightmost point
            // (radius, 0).
            var a = (-MathF.PI / 3.2f) + (i * (2f * MathF.PI / 3.2f) / Steps);
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }

        return new SpritePart(ShapeKind.Line, centre, Vector2.Zero, Ink) { Points = pts, Radius = width };
    }
}
