using System.Numerics;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Draws every visible canvas over the world, in canvas sorting order and, inside a canvas, in hierarchy order
/// (later on top): boxes, images (cropped from the left by their fill amount), buttons (darker and a little
/// smaller while pressed, greyed while not interactable, with a label and/or an icon) and texts at the real
/// pixel size.
/// </summary>
public sealed class UiDrawer(SpritePainter sprites, TextPainter text)
{
    private static readonly GameColor DisabledGrey = new(0.55f, 0.57f, 0.6f);

    // The hit test's order: by sorting order (a handful of canvases sort stably, by root creation order).
    private static readonly Comparison<Canvas> BySortingOrder = static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder);
    private const int MaxButtonLooks = 256;

    /// <summary>Every this many frames the texts of hidden screens are looked over, so their sizes are baked ahead.</summary>
    public const int LookAheadFrames = 120;
    private readonly List<Canvas> canvases = [];
    private readonly Dictionary<ButtonLook, Sprite> buttonLooks = [];
    private readonly Dictionary<UIButton, ButtonFace> faces = [];
    private float k;
    private Vector2 origin;
    private Letterbox box;
    private int framesToLookAhead;
    private string scene = "";

    // True while a hidden panel is walked at its open scale: sprites are prepared, nothing is drawn.
    private bool preparing;

    private Painter Painter => sprites.Painter;

    /// <summary>Widgets drawn in the last frame.</summary>
    public int WidgetCount { get; private set; }

    /// <summary>Among them, buttons whose face went through the sprite path (counted with the sprites' parts).</summary>
    public int SpriteWidgetCount { get; private set; }

    public void Draw(Game game, in Letterbox letterbox)
    {
        box = letterbox;
        k = box.ViewHeight / Engine.Core.Camera.ReferenceHeight;
        origin = new Vector2(box.OffsetX + (box.ViewWidth / 2f), box.OffsetY + (box.ViewHeight / 2f));
        // Collected here rather than through UiSystem.Canvases(), whose enumeration of the roots allocates.
        WidgetCount = 0;
        SpriteWidgetCount = 0;
        canvases.Clear();
        var roots = game.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf && roots[i].GetComponent<Canvas>() is { } c)
                canvases.Add(c);
        }

        canvases.Sort(BySortingOrder);
        for (var i = 0; i < canvases.Count; i++)
            Visit(canvases[i].GameObject);

        // A new scene's hidden panels are looked over on its second frame (its first has rasters of its own to make).
        if (!ReferenceEquals(scene, game.Scenes.ActiveScene))
        {
            scene = game.Scenes.ActiveScene;
            framesToLookAhead = 2;
        }

        if (--framesToLookAhead <= 0)
        {
            framesToLookAhead = LookAheadFrames;
            for (var i = 0; i < roots.Count; i++)
            {
                if (roots[i].GetComponent<Canvas>() != null)
                    LookAhead(roots[i]);
            }
        }
    }

    /// <summary>
    /// The first text a frame of <paramref name="game"/> draws now, in drawing order (a label counts), with its size
    /// for a view of <paramref name="viewHeight"/> pixels: the size a first frame bakes, the others drawn from it.
    /// </summary>
    public static (string Text, float Size, bool Outline)? FirstText(Game game, float viewHeight)
    {
        var scale = viewHeight / Engine.Core.Camera.ReferenceHeight;
        var roots = game.Roots;
        var shown = new List<Canvas>();
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i].ActiveSelf && roots[i].GetComponent<Canvas>() is { } c)
                shown.Add(c);
        }

        shown.Sort(BySortingOrder);
        foreach (var c in shown)
        {
            if (FirstText(c.GameObject) is var (text, size, outline))
                return (text, size * scale, outline);
        }

        return null;
    }

    private static (string Text, float Size, bool Outline)? FirstText(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return null;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UIText { Enabled: true } t when t.Text.Length > 0 && t.Color.A > 0f && t.CanvasSize is { X: > 0f, Y: > 0f }:
                    return (t.Text, t.FontSize, t.Outline);
                case UIButton { Enabled: true } b when b.Label.Length > 0 && b.CanvasSize is { X: > 0f, Y: > 0f }:
                    return (b.Label, b.FontSize, true);
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (FirstText(children[i].GameObject) is { } first)
                return first;
        }

        return null;
    }

    // Texts of panels not shown yet (a win panel, the skin collection): their sizes are baked on quiet frames.
    // A panel that opens by growing has its pictures prepared at the scale it opens at.
    private void LookAhead(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case OpensAtScale open when !go.ActiveInHierarchy || go.Transform.LocalScale != new Vector3(open.Scale):
                    PrepareOpen(go, open.Scale);
                    break;
                case UIText t:
                    text.Prepare(t.Text, t.FontSize * k, t.Outline); // every glyph ahead would cost 10 MB // its text may change before it shows
                    break;
                case UIButton b when b.Label.Length > 0:
                    text.Prepare(b.Label, b.FontSize * k, outline: true);
                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            LookAhead(children[i].GameObject);
    }

    // Walks the panel as drawn once open (its own scale set for the walk, then put back exactly): each sprite it
    // would draw is asked of the atlas ahead, each button's face made and kept as the face it opens with.
    private void PrepareOpen(GameObject panel, float scale)
    {
        var t = panel.Transform;
        var was = t.LocalScale;
        var (widgets, spriteWidgets) = (WidgetCount, SpriteWidgetCount);
        t.LocalScale = new Vector3(scale);
        preparing = true;
        sprites.Preparing = true;
        try
        {
            Visit(panel, evenHidden: true); // the panel itself may be the hidden one
        }
        finally
        {
            preparing = false;
            sprites.Preparing = false;
            t.LocalScale = was;
            (WidgetCount, SpriteWidgetCount) = (widgets, spriteWidgets);
        }
    }

    /// <summary>Canvas units (origin centre, y up) to window pixels.</summary>
    public Vector2 ToWindow(Vector2 canvas) => new(origin.X + (canvas.X * k), origin.Y - (canvas.Y * k));

    private void Visit(GameObject go, bool evenHidden = false)
    {
        if ((!go.ActiveSelf && !evenHidden) || go.IsDestroyed)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget { Enabled: true } w)
                DrawWidget(w);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject);
    }

    private void DrawWidget(Widget w)
    {
        var size = w.CanvasSize;
        if (size.X <= 0f || size.Y <= 0f)
            return;
        WidgetCount++;
        var center = ToWindow(w.CanvasPosition);
        // Local units = canvas units around the widget's centre, y up.
        var m = Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(center);
        var scale = MathF.Abs(w.Transform.LossyScale.Y);
        switch (w)
        {
            case UIBox or UIText when preparing:
                break; // shapes need nothing ahead; text sizes are asked for by the look-ahead itself
            case UIBox b:
                Painter.RoundRect(m, Vector2.Zero, size, b.CornerRadius * scale, b.Color);
                if (b.BorderWidth > 0f)
                    Painter.RoundRectOutline(m, Vector2.Zero, size, b.CornerRadius * scale, b.BorderWidth * scale, b.BorderColor);
                break;
            case UIImage img:
                DrawImage(img, m, size);
                break;
            case UIButton btn:
                DrawButton(btn, m, center, size, scale);
                break;
            case UIText t:
                text.Draw(t.Text, center, size.X * k, t.FontSize * k * scale, t.FontSize * k, t.Align, t.Color, t.Outline);
                break;
        }
    }

    private void DrawImage(UIImage img, in Matrix3x2 m, Vector2 size)
    {
        var fill = img.FillAmount;
        if (fill <= 0f)
            return;
        if (img.Sprite == null)
        {
            var w = size.X * fill;
            Painter.LocalRect(m, new Vector2((-size.X / 2f) + (w / 2f), 0f), new Vector2(w, size.Y), img.Color);
            return;
        }

        var sprite = img.Sprite;
        var sm = Matrix3x2.CreateScale(size.X / MathF.Max(sprite.Size.X, 1e-4f), size.Y / MathF.Max(sprite.Size.Y, 1e-4f)) * m;
        if (fill >= 1f)
        {
            sprites.Draw(sprite, sm, img.Color);
            return;
        }

        if (preparing)
        {
            sprites.Draw(sprite, sm, img.Color);
            return;
        }

        // Crop from the left with a scissor inside the playfield's own.
        var left = Vector2.Transform(new Vector2(-size.X / 2f, size.Y / 2f), m);
        var x0 = (int)MathF.Floor(left.X);
        var y0 = (int)MathF.Floor(left.Y);
        var wpx = (int)MathF.Round(size.X * fill * k);
        var hpx = (int)MathF.Ceiling(size.Y * k) + 1;
        ClipTo(x0, y0, wpx, hpx);
        sprites.Draw(sprite, sm, img.Color);
        ClipToPlayfield();
    }

    private void DrawButton(UIButton btn, in Matrix3x2 m, Vector2 center, Vector2 size, float scale)
    {
        var color = btn.Color;
        var bm = m;
        var look = size;
        if (!btn.Interactable)
        {
            color = GameColor.Lerp(color, DisabledGrey, 0.7f) with { A = color.A * 0.75f };
        }
        else if (btn.IsPressed)
        {
            color = Pressed(color);
            look = size * 0.95f;
        }

        var radius = btn.CornerRadius * scale;
        // Pressed, the face sinks onto its lip; disabled, it has none: flat and striped.
        var sink = btn.IsPressed || !btn.Interactable ? 0f : MathF.Min(6f, size.Y * 0.08f);
        // A button whose scale or alpha is changing (a panel opening, a node folding, a fade) keeps the face it had,
        // stretched and faded, so the atlas keeps one raster for it instead of one per frame; once it holds still,
        // its own look comes back.
        // A face with no colour at all is not drawn.
        if (color.A > 0f)
        {
            var exact = new ButtonLook(look, radius, color, sink, !btn.Interactable);
            var scaleNow = new Vector2(btn.Width > 0f ? size.X / btn.Width : 1f, btn.Height > 0f ? size.Y / btn.Height : 1f);
            // Changing since the last frame (growing, shrinking, fading) with the same hue and pattern as its kept face.
            var moving = faces.TryGetValue(btn, out var last) && (last.Scale != scaleNow || last.Color != color)
                && (last.Look.Face with { A = 1f }) == (color with { A = 1f }) && last.Look.Face.A > 0f && last.Look.Hatched == exact.Hatched
                && last.Look.Size.X > 0f && last.Look.Size.Y > 0f;
            if (preparing)
            {
                // The face it opens with: a first opening stretches it while the panel grows.
                var face = ButtonSprite(exact);
                sprites.Draw(face, bm, GameColor.White);
                if (!faces.ContainsKey(btn) && faces.Count < MaxButtonLooks)
                    faces[btn] = new ButtonFace(scaleNow, color, exact, face);
            }
            else if (moving)
            {
                var fade = GameColor.White with { A = MathF.Min(1f, color.A / last.Look.Face.A) };
                sprites.Draw(last.Sprite, Matrix3x2.CreateScale(look.X / last.Look.Size.X, look.Y / last.Look.Size.Y) * bm, fade);
                faces[btn] = last with { Scale = scaleNow, Color = color };
            }
            else
            {
                var face = ButtonSprite(exact);
                sprites.Draw(face, bm, GameColor.White);
                if (faces.Count >= MaxButtonLooks && !faces.ContainsKey(btn))
                    faces.Clear();
                faces[btn] = new ButtonFace(scaleNow, color, exact, face);
            }

            SpriteWidgetCount++;
        }

        var faceCenter = center - new Vector2(0f, sink / 2f * k);
        var labelColor = btn.Interactable ? GameColor.White : new GameColor(0.9f, 0.9f, 0.9f, 0.6f);
        var hasLabel = btn.Label.Length > 0;
        if (btn.Icon != null)
        {
            var icon = btn.Icon;
            var fit = MathF.Min(look.X * (hasLabel ? 0.3f : 0.7f) / MathF.Max(icon.Size.X, 1e-4f), (look.Y - sink) * 0.7f / MathF.Max(icon.Size.Y, 1e-4f));
            var iconX = hasLabel ? (-look.X / 2f) + (look.X * 0.2f) : 0f;
            var im = Matrix3x2.CreateScale(fit) * Matrix3x2.CreateTranslation(iconX, sink / 2f) * bm;
            sprites.Draw(icon, im, btn.Interactable ? GameColor.White : new GameColor(0.85f, 0.85f, 0.85f, 0.55f));
            if (hasLabel)
                faceCenter.X += look.X * 0.15f * k;
        }

        if (hasLabel && !preparing)
            text.Draw(btn.Label, faceCenter, look.X * k, btn.FontSize * k * scale, btn.FontSize * k, TextAlign.Center, labelColor, outline: true);
    }

    private static GameColor Pressed(GameColor c) => new(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);

    // The face and lip as a sprite, so the atlas keeps each look a button takes as one picture.
    private Sprite ButtonSprite(in ButtonLook b)
    {
        if (buttonLooks.TryGetValue(b, out var sprite))
            return sprite;
        if (buttonLooks.Count >= MaxButtonLooks)
            buttonLooks.Clear();
        // A darker lip under the face gives the button its raised look; pressing sinks the face onto it.
        var c = b.Face;
        var lip = new GameColor(c.R * 0.65f, c.G * 0.65f, c.B * 0.65f, c.A);
        List<SpritePart> parts =
        [
            new(ShapeKind.RoundRect, new Vector2(0f, -b.Sink / 2f), b.Size, lip) { Radius = b.Radius },
            new(ShapeKind.RoundRect, new Vector2(0f, b.Sink / 2f), new Vector2(b.Size.X, b.Size.Y - b.Sink), c) { Radius = b.Radius },
        ];
        if (b.Hatched)
            Hatch(parts, b.Size, b.Radius, lip);
        sprite = new Sprite("button", b.Size, parts);
        buttonLooks[b] = sprite;
        return sprite;
    }

    // Diagonal stripes across the face, kept inside its rounded corners.
    private static void Hatch(List<SpritePart> parts, Vector2 size, float radius, GameColor ink)
    {
        var inset = MathF.Min(radius * 0.45f, MathF.Min(size.X, size.Y) * 0.25f);
        var half = new Vector2((size.X / 2f) - inset, (size.Y / 2f) - inset);
        if (half.X <= 0f || half.Y <= 0f)
            return;
        var gap = MathF.Max(8f, size.Y * 0.22f);
        var width = gap * 0.32f;
        // Lines x - y = c, for c across the face, clipped to the inset box.
        for (var c = -half.X - half.Y + (gap / 2f); c < half.X + half.Y; c += gap)
        {
            var x0 = MathF.Max(-half.X, c - half.Y);
            var x1 = MathF.Min(half.X, c + half.Y);
            if (x1 - x0 < width)
                continue;
            parts.Add(new SpritePart(ShapeKind.Line, Vector2.Zero, Vector2.Zero, ink with { A = ink.A * 0.8f })
            {
                Points = [new(x0, x0 - c), new(x1, x1 - c)],
                Radius = width,
            });
        }
    }

    private static void ClipTo(int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
        FrameCapture.Active?.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    private void ClipToPlayfield() => SceneRenderer.ClipToPlayfield(box);
}
