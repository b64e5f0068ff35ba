using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// F3's corner readout: frames a second and the milliseconds the last frame spent in the game step and in
/// drawing. Off by default; whether it shows is kept in the profile under <see cref="StoredKey"/>. Formats
/// into a buffer of its own, so showing it allocates nothing.
/// </summary>
public sealed class FrameOverlay
{
    public const string StoredKey = "showFrameTimes";

    private readonly char[] buffer = new char[96];
    private long stepStart;
    private long drawStart;

    public bool Visible { get; private set; }

    /// <summary>Milliseconds of the last frame's game step and drawing.</summary>
    public double StepMs { get; private set; }
    public double DrawMs { get; private set; }

    public static FrameOverlay Load(PreferenceStore? store) => new() { Visible = store?.GetInt(StoredKey) == 1 };

    public void Toggle(PreferenceStore? store)
    {
        Visible = !Visible;
        store?.SetInt(StoredKey, Visible ? 1 : 0);
    }

    public void BeginStep() => stepStart = Stopwatch.GetTimestamp();

    public void EndStep() => StepMs = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    public void EndDraw() => DrawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;

    /// <summary>The line as shown, e.g. "60 fps  step 0.21 ms  draw 1.84 ms".</summary>
    public ReadOnlySpan<char> Format(int fps)
    {
        var inv = CultureInfo.InvariantCulture;
        var span = buffer.AsSpan();
        var n = 0;
        Append(span, ref n, fps, "0", inv);
        Append(span, ref n, " fps  step ");
        Append(span, ref n, StepMs, "0.00", inv);
        Append(span, ref n, " ms  draw ");
        Append(span, ref n, DrawMs, "0.00", inv);
        Append(span, ref n, " ms");
        return span[..n];
    }

    /// <summary>Draws the line in the window's top-left corner (outside any playfield clip), after the scene.</summary>
    public void Draw(Painter painter, TextPainter text, int fps, float windowHeight)
    {
        if (!Visible)
            return;
        var line = Format(fps);
        var size = MathF.Max(12f, MathF.Round(windowHeight / 60f));
        var width = size * 0.5f * line.Length;
        painter.Rect(4f, 4f, width + (size * 0.8f), size * 1.5f, new GameColor(0f, 0f, 0f, 0.6f));
        text.Draw(line, new Vector2(4f + (size * 0.4f) + (width / 2f), 4f + (size * 0.75f)), width, size, size, TextAlign.Left, GameColor.White, outline: false);
    }

    private static void Append(Span<char> span, ref int n, string s)
    {
        s.AsSpan().CopyTo(span[n..]);
        n += s.Length;
    }

    private static void Append(Span<char> span, ref int n, double v, string format, IFormatProvider inv)
    {
        if (v.TryFormat(span[n..], out var written, format, inv))
            n += written;
    }
}
