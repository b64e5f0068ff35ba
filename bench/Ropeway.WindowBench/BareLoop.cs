/*
 * Draws a swaying crowd and a counter with direct raylib calls, with no game or scene behind them.
 * Frame advances its own frame number, so motion follows frames drawn and not time. The window
 * must be open from construction, which uploads the font's texture, until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Ropeway.WindowBench;

/// <summary>The same picture drawn straight with raylib's shape calls: the floor the host is measured against.</summary>
public sealed class BareLoop(int people) : IBenchLoop
{
    private readonly Font font = LoadGameFont();
    private string counter = "0 / 10";
    private int frame;

    /// <summary>
    /// Body, head and eye for each person, so 300 people give 900; the text is left out.
    /// </summary>
    public int Shapes { get; } = people * 3;

    public void Frame()
    {
        const float ppu = 96f;
        var red = new Raylib_cs.Color(255, 118, 117, 255);
        var blue = new Raylib_cs.Color(116, 185, 255, 255);
        // New text only on every 60th frame: frame 120 makes "2 / 10", and the frames between
        // build no string.
        if (frame % 60 == 0)
            counter = $"{frame / 60} / 10";
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(140, 199, 235, 255));
        for (var i = 0; i < people; i++)
        {
            var p = Crowd.Position(i, people, frame);
            // World units to pixels with y flipped: (-2.5, 4.2) lands at (30, 76.8) in a 540 by
            // 960 window.
            var c = new Vector2(270f + (p.X * ppu), 480f - (p.Y * ppu));
            var tint = i % 2 == 0 ? red : blue;
            Raylib.DrawRectangleRounded(new Rectangle(c.X - (0.15f * ppu), c.Y - (0.125f * ppu), 0.3f * ppu, 0.45f * ppu), 0.66f, 6, tint);
            Raylib.DrawCircleV(c - new Vector2(0f, 0.25f * ppu), 0.13f * ppu, tint);
            Raylib.DrawCircleV(c + new Vector2(0.05f * ppu, -0.27f * ppu), 0.03f * ppu, Raylib_cs.Color.Black);
        }

        Raylib.DrawTextEx(font, counter, new Vector2(220f, 20f), 40f, 0f, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        frame++;
    }

    // The same TTF the game draws with, baked once at the drawn size.
    private static Font LoadGameFont()
    {
        using var stream = typeof(TextPainter).Assembly.GetManifestResourceStream(TextPainter.FontResource)!;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Raylib.LoadFontFromMemory(".ttf", ms.ToArray(), 40, null!, 0);
    }

    public void Dispose() => Raylib.UnloadFont(font);
}
