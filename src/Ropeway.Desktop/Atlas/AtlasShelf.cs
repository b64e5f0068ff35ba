namespace Ropeway.Desktop.Atlas;

/// <summary>A row of an atlas page: regions side by side, each freed on its own and the gaps merged again.</summary>
public sealed class AtlasShelf(int y, int height, int width)
{
    // Free runs of the row as (x, width), left to right, never touching.
    private readonly List<(int X, int W)> free = [(0, width)];

    public int Y { get; set; } = y;
    public int Height { get; set; } = height;
    public int Width { get; } = width;

    public bool IsEmpty => free.Count == 1 && free[0].X == 0 && free[0].W == Width;

    /// <summary>The widest free run (what fits at most).</summary>
    public int WidestFree
    {
        get
        {
            var most = 0;
            foreach (var (_, w) in free)
                most = Math.Max(most, w);
            return most;
        }
    }

    /// <summary>Takes <paramref name="w"/> pixels from the leftmost run that holds them.</summary>
    public bool TryTake(int w, out int x)
    {
        for (var i = 0; i < free.Count; i++)
        {
            var run = free[i];
            if (run.W < w)
                continue;
            x = run.X;
            if (run.W == w)
                free.RemoveAt(i);
            else
                free[i] = (run.X + w, run.W - w);
            return true;
        }

        x = 0;
        return false;
    }

    /// <summary>Gives back the run from <paramref name="x"/>, <paramref name="w"/> wide.</summary>
    public void Give(int x, int w)
    {
        var i = 0;
        while (i < free.Count && free[i].X < x)
            i++;
        free.Insert(i, (x, w));
        if (i + 1 < free.Count && free[i].X + free[i].W == free[i + 1].X)
        {
            free[i] = (free[i].X, free[i].W + free[i + 1].W);
            free.RemoveAt(i + 1);
        }

        if (i > 0 && free[i - 1].X + free[i - 1].W == free[i].X)
        {
            free[i - 1] = (free[i - 1].X, free[i - 1].W + free[i].W);
            free.RemoveAt(i);
        }
    }
}
