/*
 * Stops loading at the first number outside its range by throwing a ContentException; nothing is
 * clamped or changed. CheckBackgrounds goes through a whole array of backgrounds with their hill
 * layers, while CheckLooks takes one skin set per call. Both hand whole numbers to Count and
 * floats to Extent, which compare them and build the message. Limits are inclusive at both ends,
 * and no state is kept between calls.
 */
using System.Globalization;

namespace Ropeway.Art;

/// <summary>
/// The bounds of every number in the backgrounds and skins files, checked at load as level values are: a count past
/// its bound (a billion clouds) would allocate until the system stops the game. The message names the file, the entry
/// and the field, with the bound.
/// </summary>
public static class ArtBounds
{
    public const int MaxStars = 2000;
    public const int MaxClouds = 60;
    public const int MaxHillLayers = 12;
    public const int MaxHills = 64;
    public const int MaxTrees = 200;
    public const int MaxLooks = 64;

    /// <summary>Largest size or distance in a background, world units (the playfield is 5.4 by 9.6).</summary>
    public const float MaxExtent = 20f;

    public const float MaxOutline = 0.2f;

    public static void CheckBackgrounds(BackgroundData[] backgrounds, string label)
    {
        for (var i = 0; i < backgrounds.Length; i++)
        {
            var bg = backgrounds[i];
            var at = $"background \"{bg.Name}\" (Backgrounds[{N(i)}])";
            Count(label, at, "Stars", bg.Stars, 0, MaxStars);
            Count(label, at, "Clouds", bg.Clouds, 0, MaxClouds);
            Extent(label, at, "SunSize", bg.SunSize, 0f, MaxExtent);
            Extent(label, at, "SunPosition[0]", bg.SunPosition.X, -MaxExtent, MaxExtent);
            Extent(label, at, "SunPosition[1]", bg.SunPosition.Y, -MaxExtent, MaxExtent);
            // Tested before Length is read, so a null list gives a message naming the field
            // instead of a NullReferenceException. An empty list passes and means no hills.
            if (bg.Hills == null)
                throw new Engine.Content.ContentException($"{label}: {at}, field \"Hills\": expected a list, got null");
            Count(label, at, "Hills", bg.Hills.Length, 0, MaxHillLayers, "layers");
            for (var h = 0; h < bg.Hills.Length; h++)
            {
                var hill = bg.Hills[h] ?? throw new Engine.Content.ContentException($"{label}: {at}, field \"Hills[{N(h)}]\": expected an object, got null");
                var field = $"Hills[{N(h)}].";
                // At least 1, because the painter divides the picture's width by this count.
                Count(label, at, field + "Count", hill.Count, 1, MaxHills);
                Count(label, at, field + "Trees", hill.Trees, 0, MaxTrees);
                Extent(label, at, field + "BaseY", hill.BaseY, -MaxExtent, MaxExtent);
                Extent(label, at, field + "Height", hill.Height, 0f, MaxExtent);
                Extent(label, at, field + "Phase", hill.Phase, -MaxExtent, MaxExtent);
            }
        }
    }

    /// <summary>
    /// The index n only serves the message; the caller picks the set. A set without looks is
    /// refused, since the minimum is 1.
    /// </summary>
    public static void CheckLooks(SkinSetData set, int n, string label)
    {
        var at = $"skin set \"{set.Name}\" (Sets[{N(n)}])";
        Count(label, at, "Looks", set.Looks.Length, 1, MaxLooks, "looks");
        for (var k = 0; k < set.Looks.Length; k++)
            Extent(label, at, $"Looks[{N(k)}].OutlineWidth", set.Looks[k].OutlineWidth, 0f, MaxOutline);
    }

    private static void Count(string label, string at, string field, int value, int min, int max, string? what = null)
    {
        if (value < min || value > max)
            throw new Engine.Content.ContentException($"{label}: {at}, field \"{field}\": must be from {N(min)} to {N(max)}{(what != null ? " " + what : "")}, is {N(value)}");
    }

    private static void Extent(string label, string at, string field, float value, float min, float max)
    {
        // Written as a negated "in range" test so that NaN fails too: each comparison with NaN is
        // false, and "value < min || value > max" would let it through.
        if (!(value >= min && value <= max))
            throw new Engine.Content.ContentException($"{label}: {at}, field \"{field}\": must be a number from {F(min)} to {F(max)}, is {F(value)}");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string F(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}
