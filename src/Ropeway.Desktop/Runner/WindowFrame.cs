namespace Ropeway.Desktop.Runner;

/// <summary>How far the window's frame (title bar, borders) reaches beyond its drawing area on each side, in pixels.</summary>
public readonly record struct WindowFrame(int Left, int Top, int Right, int Bottom)
{
    /// <summary>A guess where the system tells nothing: a title bar above, thin borders elsewhere.</summary>
    public static WindowFrame Guess(float scale) =>
        new((int)(8 * scale), (int)(40 * scale), (int)(8 * scale), (int)(8 * scale));
}
