/*
 * Turns a sprite name from a level file into a drawn sprite. TryGet looks in the cache first, then
 * splits the name at the colon, checks the kind and its size against Kinds, and calls the matching
 * art method. The result is stored under the full name, so later requests share the same instance.
 * Bad names come back as false with a message for the level's author, not as an exception.
 */
using System.Globalization;
using System.Numerics;

namespace Ropeway.Art;

/// <summary>
/// Shared sprites by name, as level files name them after "@sprite/": a kind, and for the kinds drawn at any size
/// the size after a colon, "platform:1.8x0.5" (width x height) or "rock:0.9" (diameter). Each name is drawn once.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>
    /// Keyed by the exact text, so "rock:0.9" and "rock:0.90" are two entries with equal drawings.
    /// </summary>
    private readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    /// <summary>The kinds, with the size each expects ("" for fixed-size sprites).</summary>
    public static readonly IReadOnlyDictionary<string, string> Kinds = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["platform"] = "WxH",
        ["deck"] = "WxH",
        ["block"] = "WxH",
        ["crate"] = "WxH",
        ["beam"] = "WxH",
        ["rock"] = "D",
        ["hook"] = "",
        ["gem"] = "",
        ["hand"] = "",
        ["dot"] = "",
        ["shirt"] = "",
        ["handle"] = "",
        ["bomb"] = "",
        ["spikes"] = "WxH",
        ["turret"] = "",
        ["bullet"] = "",
        ["laser"] = "",
        ["spark"] = "",
        ["walker"] = "",
        ["saw"] = "D",
        ["orb"] = "D",
        ["stop"] = "",
    };

    /// <summary>
    /// On success error is empty. A failure is not cached, so a bad name is checked again on the
    /// next request.
    /// </summary>
    public bool TryGet(string name, out Sprite sprite, out string error)
    {
        error = "";
        if (cache.TryGetValue(name, out sprite!))
            return true;
        // Splits at the first colon: "rock:0.9" gives the kind "rock" and the argument "0.9".
        // Without a colon the argument is empty, which only fixed-size kinds accept.
        var colon = name.IndexOf(':');
        var kind = colon >= 0 ? name[..colon] : name;
        var args = colon >= 0 ? name[(colon + 1)..] : "";
        if (!Kinds.TryGetValue(kind, out var shape))
        {
            error = $"no sprite kind \"{kind}\" (known: {string.Join(", ", Kinds.Keys.Order(StringComparer.Ordinal))})";
            return false;
        }

        // A diameter fills X alone and leaves Y at 0; fixed-size kinds leave both at 0 and do not
        // read them.
        Vector2 size = default;
        var ok = shape switch
        {
            "WxH" => TryParseSize(args, out size),
            "D" => TryParseNumber(args, out size.X),
            _ => args.Length == 0,
        };
        if (!ok)
        {
            error = shape.Length == 0
                ? $"the sprite \"{kind}\" takes no size"
                : $"the sprite \"{kind}\" needs a size, \"{kind}:{(shape == "D" ? "0.8" : "1.2x0.4")}\" ({(shape == "D" ? "diameter" : "width x height")}, each from 0.05 to 20)";
            return false;
        }

        // Each kind but "shirt" needs its own arm here: one added to Kinds alone would pass the
        // checks and be drawn as a shirt by the last arm.
        sprite = kind switch
        {
            "platform" => PropArt.Platform(size),
            "deck" => PropArt.Deck(size),
            "block" => PropArt.Block(size),
            "crate" => PropArt.Crate(size),
            "beam" => PropArt.Beam(size),
            "rock" => PropArt.Rock(size.X),
            "hook" => PropArt.Hook(),
            "gem" => PropArt.Gem(0.4f),
            "hand" => PropArt.Hand(),
            "dot" => PropArt.Dot(0.09f, Color.White.WithAlpha(0.85f)),
            "handle" => Rope.HandleArt.Handle(),
            "bomb" => HazardArt.Bomb(),
            "spikes" => HazardArt.Spikes(size),
            "turret" => TurretArt.Turret(),
            "bullet" => TurretArt.Bullet(),
            "laser" => TurretArt.Emitter(),
            "spark" => TurretArt.Spark(),
            "walker" => MoverArt.Walker(),
            "saw" => MoverArt.Saw(size.X),
            "orb" => MoverArt.Orb(size.X),
            "stop" => MoverArt.Stop(),
            _ => PropArt.Shirt(0.5f),
        };
        cache[name] = sprite;
        return true;
    }

    private static bool TryParseSize(string s, out Vector2 size)
    {
        size = default;
        var x = s.IndexOf('x');
        // Needs at least one character before the x. "1.8x0.5" gives (1.8, 0.5), while "1x2x3"
        // fails because "2x3" is not a number.
        return x > 0 && TryParseNumber(s[..x], out size.X) && TryParseNumber(s[(x + 1)..], out size.Y);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator on every system. Both limits are
    /// allowed, and NaN or infinity fails the range test.
    /// </summary>
    private static bool TryParseNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0.05f && v <= 20f;
}
