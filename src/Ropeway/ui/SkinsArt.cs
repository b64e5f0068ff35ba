/*
 * Makes the card faces, padlock and glow that SkinsSceneBuilder puts on the entries and hands to
 * the eventSkins behaviour. Each method returns a new sprite whose parts are listed back to front,
 * so a rim is a full-size shape with a smaller one laid over it. The parts are all marked as not
 * tinted and carry their own colours.
 */
using System.Numerics;

namespace Ropeway.Ui;

/// <summary>The skin collection's backgrounds, lock and highlight, drawn from shapes in a unit box.</summary>
public static class SkinsArt
{
    /// <summary>
    /// Shared with SkinsSceneBuilder for the panel's border and title, so a change here recolours
    /// those too.
    /// </summary>
    public static readonly Color Gold = Color.FromHex("#ffd34d");

    /// <summary>The chosen set's entry: a warm card with a bright rim.</summary>
    public static Sprite Selected() => new("skinSelected", Vector2.One,
    [
        new SpritePart(ShapeKind.RoundRect, Vector2.Zero, Vector2.One, Gold) { Radius = 0.12f, Tinted = false },
        new SpritePart(ShapeKind.RoundRect, Vector2.Zero, new Vector2(0.9f, 0.92f), Color.FromHex("#ffb836")) { Radius = 0.1f, Tinted = false },
    ]);

    /// <summary>Every other entry: a cool card.</summary>
    public static Sprite UnSelected() => new("skinUnSelect", Vector2.One,
    [
        new SpritePart(ShapeKind.RoundRect, Vector2.Zero, Vector2.One, Color.FromHex("#5c6b9c")) { Radius = 0.12f, Tinted = false },
        new SpritePart(ShapeKind.RoundRect, Vector2.Zero, new Vector2(0.92f, 0.94f), Color.FromHex("#2b3566")) { Radius = 0.1f, Tinted = false },
    ]);

    /// <summary>A padlock.</summary>
    public static Sprite Padlock() => new("padlock", Vector2.One,
    [
        new SpritePart(ShapeKind.Ring, new Vector2(0f, 0.16f), new Vector2(0.5f, 0.56f), Color.FromHex("#d9dde8")) { Radius = 0.1f, Tinted = false },
        new SpritePart(ShapeKind.RoundRect, new Vector2(0f, -0.16f), new Vector2(0.72f, 0.56f), Color.FromHex("#f0c23a")) { Radius = 0.08f, Tinted = false },
        new SpritePart(ShapeKind.Circle, new Vector2(0f, -0.12f), new Vector2(0.14f), Color.FromHex("#6b4b10")) { Tinted = false },
        new SpritePart(ShapeKind.Rect, new Vector2(0f, -0.24f), new Vector2(0.06f, 0.16f), Color.FromHex("#6b4b10")) { Tinted = false },
    ]);

    /// <summary>A glow behind an entry just unlocked: rays and a soft disc.</summary>
    public static Sprite Highlight()
    {
        var parts = new List<SpritePart>();
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f;
            // Each ray has its base at the centre and its tip at 0.5. The full-height box keeps
            // the centre as the turning point, so twelve turns of 30 degrees close the circle; i =
            // 3 gives 90.
            parts.Add(new SpritePart(ShapeKind.Triangle, Vector2.Zero, new Vector2(0.16f, 1f), new Color(1f, 0.9f, 0.4f, 0.55f))
            {
                Rotation = a,
                Points = [new(-0.06f, 0f), new(0.06f, 0f), new(0f, 0.5f)],
                Tinted = false,
            });
        }

        // Added last, the disc lies over the crowded bases of the rays out to 0.35 and leaves only
        // their outer ends bare.
        parts.Add(new SpritePart(ShapeKind.Circle, Vector2.Zero, new Vector2(0.7f), new Color(1f, 0.95f, 0.6f, 0.6f)) { Tinted = false });
        return new Sprite("skinHighlight", Vector2.One, parts);
    }
}
