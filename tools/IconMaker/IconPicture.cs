using System.Numerics;
using Ropeway.Art;
using Ropeway.Desktop.Drawing;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.IconMaker;

/// <summary>
/// The icon: a rider of the default skin set hanging from a locked (green) rope that runs from the start
/// platform down to the target's hook, over a sky and hills. Drawn in a square of one world unit, y up.
/// </summary>
public static class IconPicture
{
    private static readonly GameColor SkyTop = GameColor.FromHex("#3d9fe0");
    private static readonly GameColor SkyBottom = GameColor.FromHex("#bfe9ff");
    private static readonly GameColor Ink = GameColor.FromHex("#1b1b29");
    private static readonly GameColor Rope = GameColor.FromHex("#3cc45f");
    private static readonly Vector2 RopeStart = new(0.02f, 0.86f);
    private static readonly Vector2 RopeEnd = new(0.9f, 0.46f);

    /// <summary>Where the rider holds the rope, as a fraction of the way along it.</summary>
    public const float RiderAt = 0.42f;

    /// <summary>Draws the picture filling <paramref name="side"/> × <paramref name="side"/> pixels from the top left.</summary>
    public static void Draw(SpritePainter sprites, int side)
    {
        var painter = sprites.Painter;
        var world = new Matrix3x2(side, 0f, 0f, -side, 0f, side);

        // Sky in bands, top to bottom.
        const int Bands = 48;
        for (var i = 0; i < Bands; i++)
        {
            var t = i / (float)(Bands - 1);
            painter.Rect(0f, i * side / (float)Bands, side, (side / (float)Bands) + 1f, Mix(SkyTop, SkyBottom, t));
        }

        painter.Ellipse(world, new Vector2(0.95f, -0.12f), new Vector2(0.62f, 0.42f), GameColor.FromHex("#4aa84a"));
        painter.Ellipse(world, new Vector2(0.12f, -0.2f), new Vector2(0.7f, 0.42f), GameColor.FromHex("#62c25a"));

        // The hook's post stands on the target; the rope ends in its ring.
        sprites.DrawShapes(PropArt.Deck(new Vector2(0.5f, 0.12f)), Place(world, new Vector2(0.9f, 0.08f), 1f), GameColor.White);
        sprites.DrawShapes(PropArt.Hook(), Place(world, RopeEnd, 0.8f), GameColor.White);
        sprites.DrawShapes(PropArt.Platform(new Vector2(0.5f, 0.2f)), Place(world, new Vector2(0.02f, 0.72f), 1f), GameColor.White);

        Span<Vector2> rope = [Pixel(world, RopeStart), Pixel(world, RopeEnd)];
        painter.ThickPolyline(rope, 0.062f * side, Ink, round: true);
        painter.ThickPolyline(rope, 0.036f * side, Rope, round: true);

        var look = new PersonLook();
        var rider = PersonArt.Build(look, "icon", PersonPose.Climb);
        // The sprite's hands reach a little above its position: set it lower so they close round the rope.
        var hands = Vector2.Lerp(RopeStart, RopeEnd, RiderAt) - new Vector2(0f, 0.065f);
        sprites.DrawShapes(rider, Place(world, hands, 1.3f), GameColor.White);
    }

    private static Matrix3x2 Place(in Matrix3x2 world, Vector2 at, float scale) =>
        Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(at) * world;

    private static Vector2 Pixel(in Matrix3x2 world, Vector2 at) => Vector2.Transform(at, world);

    private static GameColor Mix(GameColor a, GameColor b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1f);
}
