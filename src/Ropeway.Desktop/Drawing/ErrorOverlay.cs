using System.Numerics;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// What the window shows after F5: a content fault, word-wrapped on a red panel over the playfield until a reload
/// succeeds, or a short "RELOADED" note.
/// </summary>
public sealed class ErrorOverlay
{
    public const float FontSize = 17f;
    public const float NoteSeconds = 1.5f;

    private string[] lines = [];
    private double noteUntil;

    /// <summary>The fault shown, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>Records the result of a reload at <paramref name="now"/> (seconds of real time).</summary>
    public void Show(string? error, double now)
    {
        Error = error;
        lines = error == null ? [] : Wrap(error, 46);
        noteUntil = error == null ? now + NoteSeconds : 0d;
    }

    public void Draw(SceneRenderer renderer, in Letterbox box, double now)
    {
        var k = box.ViewHeight / Camera.ReferenceHeight;
        var cx = box.OffsetX + (box.ViewWidth / 2f);
        if (Error == null)
        {
            if (now < noteUntil)
            {
                renderer.Painter.Rect(box.OffsetX, box.OffsetY + (box.ViewHeight * 0.16f), box.ViewWidth, 44f * k, new GameColor(0.1f, 0.45f, 0.2f, 0.85f));
                renderer.Text.Draw("RELOADED", new Vector2(cx, box.OffsetY + (box.ViewHeight * 0.16f) + (22f * k)), box.ViewWidth, 26f * k, 26f, TextAlign.Center, GameColor.White, outline: false);
            }

            return;
        }

        var line = FontSize * 1.35f * k;
        var height = (lines.Length + 2.6f) * line;
        var top = box.OffsetY + (box.ViewHeight * 0.12f);
        renderer.Painter.Rect(box.OffsetX, top, box.ViewWidth, height, new GameColor(0.45f, 0.05f, 0.08f, 0.92f));
        renderer.Text.Draw("CONTENT ERROR - fix the file, then F5", new Vector2(cx, top + line), box.ViewWidth - (24f * k), FontSize * 1.15f * k, FontSize * 1.15f, TextAlign.Center, GameColor.White, outline: false);
        for (var i = 0; i < lines.Length; i++)
            renderer.Text.Draw(lines[i], new Vector2(cx, top + ((i + 2.2f) * line)), box.ViewWidth - (24f * k), FontSize * k, FontSize, TextAlign.Left, GameColor.White, outline: false);
    }

    /// <summary>Breaks <paramref name="text"/> into lines of at most <paramref name="width"/> characters, at spaces where it can.</summary>
    public static string[] Wrap(string text, int width)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var rest = paragraph.Trim();
            while (rest.Length > width)
            {
                var cut = rest.LastIndexOf(' ', width);
                if (cut <= 0)
                    cut = width;
                result.Add(rest[..cut].TrimEnd());
                rest = rest[cut..].TrimStart();
            }

            if (rest.Length > 0)
                result.Add(rest);
        }

        return [.. result];
    }
}
