using System.Numerics;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// Fits the portrait playfield into a window: uniform scale, centred, bars on the two spare sides. Window
/// pixels have the origin top-left and y down; playfield pixels have the origin bottom-left and y up, and
/// there are <see cref="ViewWidth"/> x <see cref="ViewHeight"/> of them (the camera's screen size), so the
/// game is drawn at the window's real resolution.
/// </summary>
public readonly record struct Letterbox(float WindowWidth, float WindowHeight, float Scale, float OffsetX, float OffsetY, float ViewWidth, float ViewHeight)
{
    public bool IsEmpty => Scale <= 0f;

    public static Letterbox Fit(float windowWidth, float windowHeight, float playfieldWidth, float playfieldHeight)
    {
        if (windowWidth <= 0f || windowHeight <= 0f || playfieldWidth <= 0f || playfieldHeight <= 0f)
            return new Letterbox(Math.Max(0f, windowWidth), Math.Max(0f, windowHeight), 0f, 0f, 0f, 0f, 0f);
        var scale = MathF.Min(windowWidth / playfieldWidth, windowHeight / playfieldHeight);
        var vw = playfieldWidth * scale;
        var vh = playfieldHeight * scale;
        return new Letterbox(windowWidth, windowHeight, scale, (windowWidth - vw) / 2f, (windowHeight - vh) / 2f, vw, vh);
    }

    /// <summary>Window pixel to playfield pixel; points over the bars are clamped to the playfield's edge.</summary>
    public Vector2 WindowToPlayfield(Vector2 window)
    {
        if (IsEmpty)
            return Vector2.Zero;
        var x = Math.Clamp(window.X - OffsetX, 0f, ViewWidth);
        var y = Math.Clamp(ViewHeight - (window.Y - OffsetY), 0f, ViewHeight);
        return new Vector2(x, y);
    }

    public Vector2 PlayfieldToWindow(Vector2 playfield) => new(OffsetX + playfield.X, OffsetY + ViewHeight - playfield.Y);

    /// <summary>Whether a window pixel lies on the playfield (not on a bar).</summary>
    public bool Contains(Vector2 window) =>
        !IsEmpty && window.X >= OffsetX && window.X <= OffsetX + ViewWidth && window.Y >= OffsetY && window.Y <= OffsetY + ViewHeight;
}
