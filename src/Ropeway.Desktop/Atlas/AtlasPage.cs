using Raylib_cs;

namespace Ropeway.Desktop.Atlas;

/// <summary>One square render target filled shelf by shelf, left to right.</summary>
public sealed class AtlasPage(RenderTexture2D target)
{
    private int shelfY;
    private int shelfHeight;
    private int cursorX;

    public RenderTexture2D Target { get; } = target;

    public int Size => Target.Texture.Width;

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size)
            return false;
        if (cursorX + w > Size)
        {
            shelfY += shelfHeight;
            shelfHeight = 0;
            cursorX = 0;
        }

        if (shelfY + h > Size)
            return false;
        x = cursorX;
        y = shelfY;
        cursorX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
    }

    public void Clear()
    {
        shelfY = shelfHeight = cursorX = 0;
    }
}
