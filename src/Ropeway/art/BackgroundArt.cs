/*
 * Paints one sprite by adding flat shapes to a ShapeList from back to front: sky, stars, sun,
 * clouds, then the hill layers in list order. Coordinates are centred on the picture, with y
 * pointing up. A single Random seeded from the background runs through all the steps, so the same
 * data gives the same picture, and an added, removed or reordered draw changes whatever is drawn
 * after it. DrawLayer passes city layers to DrawSkyline; for the others it records the hilltops,
 * from which SurfaceAt works out where trees stand.
 */
using System.Numerics;

namespace Ropeway.Art;

/// <summary>Paints a background from its description, a little larger than the view so camera shake shows no edge.</summary>
public static class BackgroundArt
{
    /// <summary>
    /// Against a playfield of 5.4 by 9.6 this leaves a margin of 0.4 at each side and 0.5 above and
    /// below.
    /// </summary>
    public static readonly Vector2 Size = new(6.2f, 10.6f);
    private const int SkyBands = 40;

    public static Sprite Build(BackgroundData bg)
    {
        var s = new ShapeList(0f, Color.Clear);
        var rng = new Random(bg.Seed);
        var bandH = Size.Y / SkyBands;
        for (var k = 0; k < SkyBands; k++)
        {
            // The colour is taken at the band's middle, so the first of 40 bands has t = 0.0125
            // and the last 0.9875.
            var t = (k + 0.5f) / SkyBands;
            var y = (Size.Y / 2f) - ((k + 0.5f) * bandH);
            // Bands are 5% taller than their spacing, so neighbours overlap and no gap shows
            // between them.
            s.Rect(new Vector2(0f, y), new Vector2(Size.X, bandH * 1.05f), Color.Lerp(bg.SkyTop, bg.SkyBottom, t), 0f, outline: false);
        }

        for (var k = 0; k < bg.Stars; k++)
        {
            var p = new Vector2(Rand(rng, -Size.X / 2f, Size.X / 2f), Rand(rng, -0.5f, Size.Y / 2f));
            var d = Rand(rng, 0.025f, 0.06f);
            s.Circle(p, d, bg.StarColor.WithAlpha(Rand(rng, 0.5f, 1f)), outline: false);
        }

        // Size 0 means no sun. The two faint halos go first so the solid disc lies over them. No
        // random draws are used here, so changing the sun leaves the clouds where they were.
        if (bg.SunSize > 0f)
        {
            s.Circle(bg.SunPosition, bg.SunSize * 1.6f, bg.SunColor.WithAlpha(0.18f), outline: false);
            s.Circle(bg.SunPosition, bg.SunSize * 1.25f, bg.SunColor.WithAlpha(0.3f), outline: false);
            s.Circle(bg.SunPosition, bg.SunSize, bg.SunColor, outline: false);
        }

        for (var k = 0; k < bg.Clouds; k++)
        {
            var c = new Vector2(Rand(rng, -2.6f, 2.6f), Rand(rng, 0.8f, 4.3f));
            var w = Rand(rng, 0.7f, 1.3f);
            var col = bg.CloudColor.WithAlpha(0.85f);
            s.Ellipse(c, new Vector2(w, w * 0.32f), col, 0f, outline: false);
            s.Circle(c + new Vector2(-w * 0.18f, w * 0.12f), w * 0.38f, col, outline: false);
            s.Circle(c + new Vector2(w * 0.12f, w * 0.16f), w * 0.46f, col, outline: false);
        }

        foreach (var layer in bg.Hills)
            DrawLayer(s, layer, rng);
        return s.ToSprite(bg.Name, Size);
    }

    private static void DrawLayer(ShapeList s, HillLayer layer, Random rng)
    {
        var bottom = -Size.Y / 2f;
        if (layer.Shape == HillShape.City)
        {
            DrawSkyline(s, layer, rng);
            return;
        }

        var count = Math.Max(1, layer.Count);
        var w = Size.X / count;
        var baseY = layer.BaseY;
        // Fills the ground from the foot line down to the picture's bottom; the humps below stand
        // on it.
        s.Rect(new Vector2(0f, (baseY + bottom) / 2f), new Vector2(Size.X, baseY - bottom + 0.02f), layer.Color, 0f, outline: false);
        var tops = new List<Vector2>();
        // One hump more than needed at each end keeps the edges covered when Phase shifts the row.
        // With Count 4, w is 1.55 and the centres run from -3.875 to 3.875 at phase 0.
        for (var k = -1; k <= count; k++)
        {
            var x = -Size.X / 2f + ((k + 0.5f + layer.Phase) * w);
            // The sine varies the height between 0.5 and 1 times Height without using a random
            // draw.
            var h = layer.Height * (0.75f + (0.25f * (float)Math.Sin((k * 2.1) + layer.Phase + 1.0)));
            switch (layer.Shape)
            {
                case HillShape.Peak:
                    s.Polygon(new Vector2(x, baseY), [new(-w * 0.75f, 0f), new(w * 0.75f, 0f), new(0f, h)], layer.Color, outline: false);
                    // The cap's half-width 0.225 is 0.3 of the peak's 0.75, matching its 0.3 of
                    // the height, so its edges follow the slopes.
                    if (layer.Snow.A > 0f)
                        s.Polygon(new Vector2(x, baseY + (h * 0.7f)), [new(-w * 0.225f, 0f), new(w * 0.225f, 0f), new(0f, h * 0.3f)], layer.Snow, outline: false);
                    tops.Add(new Vector2(x, baseY + h));
                    break;
                case HillShape.Dune:
                    // Centred on the foot line, so only the upper half rises: a full height of 2h
                    // puts the crest at baseY + h.
                    s.Ellipse(new Vector2(x, baseY), new Vector2(w * 1.9f, h * 2f), layer.Color, 0f, outline: false);
                    tops.Add(new Vector2(x, baseY + h));
                    break;
                default:
                    s.Ellipse(new Vector2(x, baseY), new Vector2(w * 1.35f, h * 2f), layer.Color, 0f, outline: false);
                    tops.Add(new Vector2(x, baseY + h));
                    break;
            }
        }

        for (var k = 0; k < layer.Trees; k++)
        {
            var x = Rand(rng, -Size.X / 2f + 0.2f, Size.X / 2f - 0.2f);
            // Taking 0.85 of the estimated height sinks the tree a little into the hill, so that
            // it does not float.
            var y = baseY + (SurfaceAt(tops, x, w, layer) * 0.85f);
            var h = Rand(rng, 0.35f, 0.6f);
            // The trunk reaches 0.325h above y, behind the lower crown, which starts at 0.25h; the
            // upper crown ends at exactly h.
            s.Rect(new Vector2(x, y + (h * 0.15f)), new Vector2(h * 0.12f, h * 0.35f), Darken(layer.TreeColor, 0.45f), 0f, outline: false);
            s.Polygon(new Vector2(x, y + (h * 0.25f)), [new(-h * 0.32f, 0f), new(h * 0.32f, 0f), new(0f, h * 0.55f)], layer.TreeColor, outline: false);
            s.Polygon(new Vector2(x, y + (h * 0.5f)), [new(-h * 0.25f, 0f), new(h * 0.25f, 0f), new(0f, h * 0.5f)], layer.TreeColor, outline: false);
        }
    }

    // Buildings side by side across the picture, Count of them, some with a step or a mast on top.
    private static void DrawSkyline(ShapeList s, HillLayer layer, Random rng)
    {
        var bottom = -Size.Y / 2f;
        var baseY = layer.BaseY;
        s.Rect(new Vector2(0f, (baseY + bottom) / 2f), new Vector2(Size.X, baseY - bottom + 0.02f), layer.Color, 0f, outline: false);
        var count = Math.Max(1, layer.Count);
        var x = (-Size.X / 2f) - (layer.Phase * Size.X / count);
        // Count sets the average width, not an exact number: each building takes 0.6 to 1.4 of an
        // even share, and the row goes on until it passes the right edge.
        while (x < Size.X / 2f)
        {
            var w = Size.X / count * Rand(rng, 0.6f, 1.4f);
            var h = layer.Height * Rand(rng, 0.45f, 1f);
            var cx = x + (w / 2f);
            s.Rect(new Vector2(cx, baseY + (h / 2f)), new Vector2(w - 0.04f, h), layer.Color, 0f, outline: false);
            // The second draw happens only when the first fails, so about 35% get a step, 19.5% a
            // mast and the rest a flat roof.
            if (rng.NextDouble() < 0.35)
                s.Rect(new Vector2(cx, baseY + h + (h * 0.08f)), new Vector2(w * 0.5f, h * 0.16f), layer.Color, 0f, outline: false);
            else if (rng.NextDouble() < 0.3)
                s.Rect(new Vector2(cx, baseY + h + 0.2f), new Vector2(0.035f, 0.4f), layer.Color, 0f, outline: false);
            // Fully transparent windows skip the grid and its draws, so turning windows on also
            // changes the buildings that follow.
            if (layer.Windows.A > 0f)
            {
                for (var wy = baseY + 0.18f; wy < baseY + h - 0.12f; wy += 0.22f)
                {
                    for (var wx = x + 0.12f; wx < x + w - 0.12f; wx += 0.16f)
                    {
                        if (rng.NextDouble() < 0.45)
                            s.Rect(new Vector2(wx + 0.03f, wy), new Vector2(0.07f, 0.1f), layer.Windows.WithAlpha(Rand(rng, 0.55f, 1f)), 0f, outline: false);
                    }
                }
            }

            x += w;
        }
    }

    // Height of the layer's outline above its foot line at x (an estimate good enough to stand trees on).
    private static float SurfaceAt(List<Vector2> tops, float x, float w, HillLayer layer)
    {
        // Stays 0 where no hump reaches x, which puts the tree on the foot line.
        var best = 0f;
        foreach (var t in tops)
        {
            // Distance from the hump's centre as a share of its half-width; from 1 on, the hump
            // does not count. At dx = 0.6 a peak 2 high gives 0.8 (straight slope), a round hump
            // 1.6 (ellipse).
            var dx = MathF.Abs(x - t.X) / (w * (layer.Shape == HillShape.Peak ? 0.75f : 0.67f));
            if (dx >= 1f)
                continue;
            var h = t.Y - layer.BaseY;
            var y = layer.Shape == HillShape.Peak ? h * (1f - dx) : h * MathF.Sqrt(1f - (dx * dx));
            // Humps overlap, and the highest one at x forms the visible outline.
            best = MathF.Max(best, y);
        }

        return best;
    }

    private static float Rand(Random rng, float min, float max) => min + ((float)rng.NextDouble() * (max - min));

    /// <summary>
    /// k is the share of each colour channel that is kept; alpha stays as it was.
    /// </summary>
    private static Color Darken(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
