/*
 * Boots a level once, flattens what it shows into a list of shapes in window pixels, and paints
 * that list unchanged on every call to Frame. The constructor works in a fixed order: settle the
 * game, collect and sort the sprite renderers, drop those under an opaque cover, append the
 * canvases' widgets, then gather the texts. List order is paint order, so widgets lie over
 * sprites, and the texts are drawn after both. The game is not kept once the constructor ends, so
 * nothing moves.
 */
using System.Numerics;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Ropeway.WindowBench;

/// <summary>
/// A level of the shipped game, taken apart once into raylib's own shape calls (every sprite part, band and
/// widget at its place, size and colour, every text) and drawn straight each frame: the same picture with no
/// scene walk, no tessellation of ours and no game tick. The floor for the real window.
/// </summary>
public sealed class ReplayLoop : IBenchLoop
{
    /// <summary>
    /// At is the shape's centre and Points are already in window pixels (empty for widgets). Angle
    /// is in degrees; Radius is a corner radius for RoundRect but the stroke width for Ring and
    /// Line.
    /// </summary>
    private readonly List<(ShapeKind Kind, Vector2 At, Vector2 Size, float Angle, float Radius, Vector2[] Points, RColor Color)> shapes = [];
    private readonly SceneTexts texts;
    private readonly RColor background;

    public ReplayLoop(int level)
    {
        var game = LevelBoot.Start(level, out var profile);
        LevelBoot.Settle(game);
        Directory.Delete(profile, recursive: true);
        background = Painter.ToRaylib(game.Camera.Background with { A = 1f });
        var ppu = game.Camera.PixelsPerUnit;
        // Puts the world's origin at the middle of a 540 x 960 window and turns y downwards: at
        // 100 pixels per unit, world (1, 2) lands on (370, 280).
        var worldToWindow = new Matrix3x2(ppu, 0f, 0f, -ppu, 270f, 480f);
        var items = new List<(int Order, int Seq, SpriteRenderer Sr)>();
        foreach (var r in game.Roots)
            Collect(r, items);
        // List.Sort does not keep equal items in order, so Seq breaks ties and leaves sprites of
        // one sorting order in the order of the scene walk.
        items.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        // What the renderer leaves out under an opaque background (the loading screen's, kept alive) is left out here too.
        var first = 0;
        // The last opaque sprite covering the whole window wins. It is itself kept, being the
        // first one drawn; with no such sprite, first stays 0 and nothing is skipped.
        for (var i = 0; i < items.Count; i++)
        {
            var sr = items[i].Sr;
            // Row vectors are transformed left to right: the flip acts in the sprite's own space,
            // then the object's transform, then the window mapping.
            var m = Matrix3x2.CreateScale(sr.FlipX ? -1f : 1f, sr.FlipY ? -1f : 1f) * sr.Transform.PlaneMatrix * worldToWindow;
            if (sr.Color.A >= 1f && SpriteCover.Of(sr.Sprite!).Covers(m, Vector2.Zero, new Vector2(540f, 960f)))
                first = i;
        }

        foreach (var (_, _, sr) in items.Skip(first))
        {
            var m = Matrix3x2.CreateScale(sr.FlipX ? -1f : 1f, sr.FlipY ? -1f : 1f) * sr.Transform.PlaneMatrix * worldToWindow;
            AddSprite(sr.Sprite!, m, sr.Color);
        }

        foreach (var r in game.Roots)
        {
            if (r.GetComponent<Canvas>() != null)
                CollectUi(r, game);
        }

        texts = new SceneTexts(game);
    }

    public int Shapes => shapes.Count;

    private void AddSprite(Sprite sprite, Matrix3x2 m, GameColor tint)
    {
        var scale = Painter.PixelScale(m);
        var axis = Vector2.TransformNormal(Vector2.UnitX, m);
        // Window y runs down, so a positive angle turns clockwise, as raylib's rotation does. A
        // part's Rotation counts the other way and is subtracted: 30 on an unturned sprite becomes
        // -30.
        var angle = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI;
        foreach (var p in sprite.Parts)
        {
            // An untinted part keeps its own red, green and blue but still takes the tint's alpha,
            // so the whole sprite fades together.
            var c = p.Tinted ? new GameColor(p.Color.R * tint.R, p.Color.G * tint.G, p.Color.B * tint.B, p.Color.A * tint.A) : p.Color with { A = p.Color.A * tint.A };
            var pts = p.Points.Select(q => Vector2.Transform(p.Center + q, m)).ToArray();
            shapes.Add((p.Kind, Vector2.Transform(p.Center, m), p.Size * scale, angle - p.Rotation, p.Radius * scale, pts, Painter.ToRaylib(c)));
        }
    }

    /// <summary>
    /// Walks parent before children, and the count at the moment of adding serves as a rising Seq.
    /// An inactive object or a canvas ends the walk for its whole subtree; canvases go through
    /// CollectUi.
    /// </summary>
    private static void Collect(GameObject go, List<(int, int, SpriteRenderer)> items)
    {
        if (!go.ActiveSelf || go.GetComponent<Canvas>() != null)
            return;
        if (go.GetComponent<SpriteRenderer>() is { Enabled: true, Sprite: not null } sr)
            items.Add((sr.SortingOrder, items.Count, sr));
        foreach (var c in go.Transform.Children)
            Collect(c.GameObject, items);
    }

    private void CollectUi(GameObject go, Game game)
    {
        if (!go.ActiveSelf)
            return;
        foreach (var comp in go.Components)
        {
            if (comp is not Widget { Enabled: true } w)
                continue;
            var p = game.Ui.CanvasToScreen(w.CanvasPosition);
            // CanvasToScreen's y is turned over to count from the top: 900 becomes 60.
            var at = new Vector2(p.X, 960f - p.Y);
            switch (w)
            {
                case UIBox b:
                    shapes.Add((ShapeKind.RoundRect, at, w.CanvasSize, 0f, b.CornerRadius, [], Painter.ToRaylib(b.Color)));
                    break;
                case UIButton btn:
                    shapes.Add((ShapeKind.RoundRect, at, w.CanvasSize, 0f, btn.CornerRadius, [], Painter.ToRaylib(btn.Color)));
                    if (btn.Icon is { } icon)
                    {
                        // The icon's parts where the renderer puts it: beside a label, else in the middle.
                        var size = w.CanvasSize;
                        var hasLabel = btn.Label.Length > 0;
                        // The smaller ratio keeps the icon's proportions. For a 200 x 100 button
                        // and a 2 x 2 icon, a label gives min(30, 35) = 30 and x = -60; no label
                        // gives min(70, 35) = 35 at the centre. The 1e-4 floor avoids dividing by
                        // a zero size.
                        var fit = MathF.Min(size.X * (hasLabel ? 0.3f : 0.7f) / MathF.Max(icon.Size.X, 1e-4f), size.Y * 0.7f / MathF.Max(icon.Size.Y, 1e-4f));
                        var x = hasLabel ? (-size.X / 2f) + (size.X * 0.2f) : 0f;
                        AddSprite(icon, new Matrix3x2(fit, 0f, 0f, -fit, at.X + x, at.Y), GameColor.White);
                    }

                    break;
                // Unlike an icon, the sprite is stretched on each axis to fill the widget; images
                // without a sprite fall to the next case as plain rectangles.
                case UIImage { Sprite: { } sprite } img:
                    AddSprite(sprite, new Matrix3x2(w.CanvasSize.X / MathF.Max(sprite.Size.X, 1e-4f), 0f, 0f, -w.CanvasSize.Y / MathF.Max(sprite.Size.Y, 1e-4f), at.X, at.Y), img.Color);
                    break;
                case UIImage img:
                    shapes.Add((ShapeKind.Rect, at, w.CanvasSize, 0f, 0f, [], Painter.ToRaylib(img.Color)));
                    break;
            }
        }

        foreach (var c in go.Transform.Children)
            CollectUi(c.GameObject, game);
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        foreach (var s in shapes)
        {
            switch (s.Kind)
            {
                case ShapeKind.Rect:
                    // raylib places the origin point at the rectangle's x and y, so an origin of
                    // half the size makes At the centre and the pivot.
                    Raylib.DrawRectanglePro(new Rectangle(s.At.X, s.At.Y, s.Size.X, s.Size.Y), s.Size / 2f, s.Angle, s.Color);
                    break;
                case ShapeKind.RoundRect:
                    // raylib wants roundness as a share of half the shorter side: radius 10 on 200
                    // x 50 gives 0.4. The floor of 1 avoids dividing by zero.
                    var min = MathF.Max(1f, MathF.Min(s.Size.X, s.Size.Y));
                    Raylib.DrawRectangleRounded(new Rectangle(s.At - (s.Size / 2f), s.Size), Math.Clamp(2f * s.Radius / min, 0f, 1f), 0, s.Color);
                    break;
                case ShapeKind.Circle:
                    Raylib.DrawCircleV(s.At, s.Size.X / 2f, s.Color);
                    break;
                case ShapeKind.Ellipse:
                    Raylib.DrawEllipse((int)s.At.X, (int)s.At.Y, s.Size.X / 2f, s.Size.Y / 2f, s.Color);
                    break;
                case ShapeKind.Ring:
                    // Without a radius the stroke is a tenth of the width: a ring 40 wide runs
                    // from radius 16 to 20.
                    var t = s.Radius > 0f ? s.Radius : s.Size.X / 10f;
                    Raylib.DrawRing(s.At, (s.Size.X / 2f) - t, s.Size.X / 2f, 0f, 360f, 0, s.Color);
                    break;
                case ShapeKind.Line:
                    for (var i = 0; i + 1 < s.Points.Length; i++)
                        Raylib.DrawLineEx(s.Points[i], s.Points[i + 1], MathF.Max(1f, s.Radius), s.Color);
                    break;
                default:
                    if (s.Points.Length >= 3)
                    {
                        // A fan from the first point, so five points give three triangles; it
                        // fills convex outlines correctly.
                        for (var i = 1; i + 1 < s.Points.Length; i++)
                            Raylib.DrawTriangle(s.Points[0], s.Points[i], s.Points[i + 1], s.Color);
                    }
                    else
                    {
                        // With no usable outline, a three-sided polygon stands in; the -90 turns
                        // its first corner from right to up.
                        Raylib.DrawPoly(s.At, 3, s.Size.X / 2f, s.Angle - 90f, s.Color);
                    }

                    break;
            }
        }

        texts.Draw();
        Raylib.EndDrawing();
    }

    public void Dispose() => texts.Dispose();
}
