namespace Ropeway.Desktop.Runner;

/// <summary>
/// Where the window goes: inside a monitor's work area (the part not taken by task bars, docks and panels), with its
/// frame, so the title bar with its close button and the bottom of the game stay in sight.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The window's drawing area for a wanted size of <paramref name="width"/> × <paramref name="height"/>: shrunk,
    /// keeping its shape, until it and its frame fit the work area; at <paramref name="at"/> (a remembered position)
    /// when a work area holds that window's centre, moved as little as needed to be wholly inside it; else centred in
    /// <paramref name="home"/>'s work area.
    /// </summary>
    public static ScreenRect Place(int width, int height, (int X, int Y)? at, IReadOnlyList<ScreenRect> workAreas, int home, WindowFrame frame, int minWidth, int minHeight)
    {
        if (workAreas.Count == 0)
            return new ScreenRect(at?.X ?? 0, at?.Y ?? 0, width, height);
        var area = workAreas[Math.Clamp(home, 0, workAreas.Count - 1)];
        var remembered = false;
        if (at is { } p)
        {
            foreach (var candidate in workAreas)
            {
                if (candidate.Contains(p.X + (width / 2), p.Y + (height / 2)))
                {
                    area = candidate;
                    remembered = true;
                    break;
                }
            }
        }

        var roomW = Math.Max(minWidth, area.Width - frame.Left - frame.Right);
        var roomH = Math.Max(minHeight, area.Height - frame.Top - frame.Bottom);
        var k = Math.Min(1.0, Math.Min(roomW / (double)width, roomH / (double)height));
        var w = Math.Max(minWidth, (int)Math.Floor(width * k));
        var h = Math.Max(minHeight, (int)Math.Floor(height * k));

        var left = area.X + frame.Left;
        var top = area.Y + frame.Top;
        int x, y;
        if (remembered)
        {
            x = Math.Clamp(at!.Value.X, left, Math.Max(left, area.Right - frame.Right - w));
            y = Math.Clamp(at.Value.Y, top, Math.Max(top, area.Bottom - frame.Bottom - h));
        }
        else
        {
            x = left + Math.Max(0, (roomW - w) / 2);
            y = top + Math.Max(0, (roomH - h) / 2);
        }

        return new ScreenRect(x, y, w, h);
    }
}
