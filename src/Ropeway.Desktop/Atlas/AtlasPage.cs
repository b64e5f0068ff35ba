using Raylib_cs;

namespace Ropeway.Desktop.Atlas;

/// <summary>
/// One square render target cut into shelves (rows of regions). A region is freed on its own and its room taken
/// again by a later raster; a shelf left empty can be taken whole by a raster of another height, and empty shelves
/// next to each other merge, so the page never has to be cleared to be reused.
/// </summary>
public sealed class AtlasPage(RenderTexture2D target)
{
    /// <summary>Shelf heights are rounded up to this, so rasters of nearly the same height share a shelf.</summary>
    public const int HeightStep = 8;

    // Bottom to top (by y), touching: shelf k+1 starts where shelf k ends; above the last lies untouched room.
    private readonly List<AtlasShelf> shelves = [];

    public RenderTexture2D Target { get; } = target;

    public int Size => Target.Texture.Width;

    /// <summary>Regions in use.</summary>
    public int LiveCount { get; private set; }

    /// <summary>The last frame a region of this page was drawn (kept by the atlas).</summary>
    public long LastUsed { get; set; }

    private int Top => shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].Height;

    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size)
            return false;
        var hr = Math.Min(Size, (h + HeightStep - 1) / HeightStep * HeightStep);
        // The snuggest shelf of about this height that has the room, else an empty one to cut down, else new room.
        AtlasShelf? best = null;
        foreach (var s in shelves)
        {
            if (s.Height >= hr && s.Height <= (hr * 3 / 2) + HeightStep && !s.IsEmpty && s.WidestFree >= w && (best == null || s.Height < best.Height))
                best = s;
        }

        if (best == null)
        {
            for (var i = 0; i < shelves.Count; i++)
            {
                var s = shelves[i];
                if (!s.IsEmpty || s.Height < hr)
                    continue;
                if (s.Height > hr)
                {
                    // The rest of an empty shelf stays an empty shelf of its own.
                    shelves.Insert(i + 1, new AtlasShelf(s.Y + hr, s.Height - hr, Size));
                    s.Height = hr;
                }

                best = s;
                break;
            }
        }

        if (best == null && Top + hr <= Size)
        {
            best = new AtlasShelf(Top, hr, Size);
            shelves.Add(best);
        }

        if (best == null || !best.TryTake(w, out x))
            return false;
        y = best.Y;
        LiveCount++;
        return true;
    }

    /// <summary>Gives back a region placed at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="w"/> wide.</summary>
    public void Free(int x, int y, int w)
    {
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Y != y)
                continue;
            s.Give(x, w);
            LiveCount--;
            if (s.IsEmpty)
                Merge(i);
            return;
        }

        throw new InvalidOperationException($"no shelf of the atlas page starts at row {y}");
    }

    // An empty shelf joins its empty neighbours; an empty shelf on top goes back to the untouched room.
    private void Merge(int i)
    {
        if (i + 1 < shelves.Count && shelves[i + 1].IsEmpty)
        {
            shelves[i].Height += shelves[i + 1].Height;
            shelves.RemoveAt(i + 1);
        }

        if (i > 0 && shelves[i - 1].IsEmpty)
        {
            shelves[i - 1].Height += shelves[i].Height;
            shelves.RemoveAt(i);
            i--;
        }

        if (i == shelves.Count - 1)
            shelves.RemoveAt(i);
    }

    public void Clear()
    {
        shelves.Clear();
        LiveCount = 0;
    }
}
