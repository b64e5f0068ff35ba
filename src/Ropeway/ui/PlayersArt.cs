using System.Numerics;

namespace Ropeway.Ui;

/// <summary>Pictures of the level map, the pause menu and the result cards: a star, a padlock, pause, restart and map signs.</summary>
public static class PlayersArt
{
    /// <summary>A five-pointed star, white (tinted by the image's colour), with a dark rim.</summary>
    public static Sprite Star()
    {
        return new Sprite("star", Vector2.One,
        [
            new SpritePart(ShapeKind.Polygon, Vector2.Zero, Vector2.One, new Color(0.1f, 0.1f, 0.18f, 1f)) { Points = StarPoints(0.52f, 0.23f), Tinted = false },
            new SpritePart(ShapeKind.Polygon, Vector2.Zero, Vector2.One, Color.White) { Points = StarPoints(0.45f, 0.19f) },
        ]);
    }

    private static Vector2[] StarPoints(float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * r, (MathF.Sin(angle) * r) - 0.03f);
        }

        return points;
    }

    /// <summary>A padlock: a ring over a body with a keyhole.</summary>
    public static Sprite Lock()
    {
        var dark = new Color(0.12f, 0.12f, 0.2f, 1f);
        return new Sprite("lock", Vector2.One,
        [
            new SpritePart(ShapeKind.Ring, new Vector2(0f, 0.16f), new Vector2(0.5f, 0.56f), Color.White) { Radius = 0.1f },
            new SpritePart(ShapeKind.RoundRect, new Vector2(0f, -0.14f), new Vector2(0.72f, 0.52f), Color.White) { Radius = 0.08f },
            new SpritePart(ShapeKind.Circle, new Vector2(0f, -0.1f), new Vector2(0.14f, 0.14f), dark) { Tinted = false },
            new SpritePart(ShapeKind.Rect, new Vector2(0f, -0.2f), new Vector2(0.06f, 0.16f), dark) { Tinted = false },
        ]);
    }

    /// <summary>Two upright bars.</summary>
    public static Sprite Pause() => new("pause", Vector2.One,
    [
        new SpritePart(ShapeKind.RoundRect, new Vector2(-0.17f, 0f), new Vector2(0.2f, 0.7f), Color.White) { Radius = 0.05f },
        new SpritePart(ShapeKind.RoundRect, new Vector2(0.17f, 0f), new Vector2(0.2f, 0.7f), Color.White) { Radius = 0.05f },
    ]);

    /// <summary>A circular arrow: most of a ring with an arrow head at its open end.</summary>
    public static Sprite Restart()
    {
        var arc = new Vector2[14];
        for (var i = 0; i < arc.Length; i++)
        {
            var a = MathF.PI * (0.35f + (1.55f * i / (arc.Length - 1)));
            arc[i] = new Vector2(MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f);
        }

        return new Sprite("restart", Vector2.One,
        [
            new SpritePart(ShapeKind.Line, Vector2.Zero, Vector2.One, Color.White) { Points = arc, Radius = 0.12f },
            new SpritePart(ShapeKind.Triangle, Vector2.Zero, Vector2.One, Color.White)
            {
                Points = [new(0.08f, 0.42f), new(0.3f, 0.16f), new(0.38f, 0.46f)],
            },
        ]);
    }

    /// <summary>A grid of nine squares: the level map.</summary>
    public static Sprite Map()
    {
        var parts = new List<SpritePart>();
        for (var y = -1; y <= 1; y++)
        {
            for (var x = -1; x <= 1; x++)
                parts.Add(new SpritePart(ShapeKind.RoundRect, new Vector2(x * 0.26f, y * 0.26f), new Vector2(0.2f, 0.2f), Color.White) { Radius = 0.04f });
        }

        return new Sprite("map", Vector2.One, parts);
    }
}
