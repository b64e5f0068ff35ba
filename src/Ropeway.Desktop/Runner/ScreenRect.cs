namespace Ropeway.Desktop.Runner;

/// <summary>A rectangle in screen coordinates (pixels, y down), as the window system gives monitors and windows.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}
