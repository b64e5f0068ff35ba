using System.Numerics;

namespace Ropeway.WindowBench;

/// <summary>Where the benchmark's people stand on a frame: a grid that sways, the same for both loops.</summary>
public static class Crowd
{
    public static Vector2 Position(int i, int count, int frame)
    {
        var cols = 12;
        var rows = (count + cols - 1) / cols;
        var x = -2.5f + (i % cols * (5f / (cols - 1)));
        var y = 4.2f - (i / cols * (8.4f / Math.Max(1, rows - 1)));
        return new Vector2(x + (0.15f * MathF.Sin((frame * 0.05f) + i)), y);
    }
}
