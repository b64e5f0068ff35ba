/*
 * Gathers the texts and button labels of a game's active canvases once, with their window
 * positions, and draws them centred there with one font. The strings are read in the constructor,
 * so later changes in the game do not show. The font lives on the graphics card: construct and
 * dispose this while the window is open.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ropeway.WindowBench;

/// <summary>Every text of a scene's canvases (texts and button labels) at its place, drawn with raylib's own call.</summary>
public sealed class SceneTexts : IDisposable
{
    private readonly List<(string Text, Vector2 At, float Size, RColor Color)> texts = [];
    private readonly Font font;

    public SceneTexts(Game game)
    {
        foreach (var r in game.Roots)
        {
            if (r.GetComponent<Canvas>() != null)
                Collect(r, game);
        }

        using var stream = typeof(TextPainter).Assembly.GetManifestResourceStream(TextPainter.FontResource)!;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // Glyphs are rasterised at 48 pixels and scaled to each text's size; null with a count of
        // 0 loads raylib's default character set.
        font = Raylib.LoadFontFromMemory(".ttf", ms.ToArray(), 48, null!, 0);
    }

    private void Collect(GameObject go, Game game)
    {
        if (!go.ActiveSelf)
            return;
        foreach (var comp in go.Components)
        {
            var p = game.Ui.CanvasToScreen(comp is Widget w ? w.CanvasPosition : Vector2.Zero);
            var at = new Vector2(p.X, 960f - p.Y);
            switch (comp)
            {
                case UIText { Enabled: true } t:
                    texts.Add((t.Text, at, t.FontSize, Painter.ToRaylib(t.Color)));
                    break;
                case UIButton { Enabled: true } btn when btn.Label.Length > 0:
                    texts.Add((btn.Label, at, btn.FontSize, RColor.White));
                    break;
            }
        }

        foreach (var c in go.Transform.Children)
            Collect(c.GameObject, game);
    }

    public void Draw()
    {
        foreach (var (text, at, size, color) in texts)
        {
            // Measured with the same font, size and spacing as the draw, so half of it centres the
            // text: 100 x 40 at (270, 100) starts at (220, 80).
            var m = Raylib.MeasureTextEx(font, text, size, 0f);
            Raylib.DrawTextEx(font, text, at - (m / 2f), size, 0f, color);
        }
    }

    public void Dispose() => Raylib.UnloadFont(font);
}
