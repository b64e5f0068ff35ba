namespace Ropeway.Desktop.Runner;

/// <summary>
/// The window's size, position and fullscreen state, kept in the profile between runs: the windowed size and
/// position (also when the run ended in fullscreen, so leaving fullscreen next time lands where the window was).
/// Values the window could not take (a size under the minimum or past any screen) are ignored.
/// </summary>
public sealed record WindowMemory((int Width, int Height)? Size, (int X, int Y)? Position, bool Fullscreen)
{
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";
    public const string XKey = "windowX";
    public const string YKey = "windowY";
    public const string FullscreenKey = "windowFullscreen";

    /// <summary>The largest side taken back from the profile.</summary>
    public const int MaxSide = 16384;

    /// <summary>The largest distance of a remembered position from the origin (monitors sit within this).</summary>
    public const int MaxOffset = 65536;

    public static WindowMemory Load(PreferenceStore? prefs, int minWidth, int minHeight)
    {
        if (prefs == null)
            return new WindowMemory(null, null, false);
        (int, int)? size = null;
        if (prefs.HasKey(WidthKey) && prefs.HasKey(HeightKey))
        {
            var w = prefs.GetInt(WidthKey);
            var h = prefs.GetInt(HeightKey);
            if (w >= minWidth && h >= minHeight && w <= MaxSide && h <= MaxSide)
                size = (w, h);
        }

        (int, int)? at = null;
        if (prefs.HasKey(XKey) && prefs.HasKey(YKey))
        {
            var x = prefs.GetInt(XKey);
            var y = prefs.GetInt(YKey);
            if (Math.Abs(x) <= MaxOffset && Math.Abs(y) <= MaxOffset)
                at = (x, y);
        }

        return new WindowMemory(size, at, prefs.GetInt(FullscreenKey) == 1);
    }

    /// <summary>Stores the windowed placement and the fullscreen state in one write.</summary>
    public static void Save(PreferenceStore? prefs, ScreenRect windowed, bool fullscreen) =>
        prefs?.Group(() =>
        {
            prefs.SetInt(WidthKey, windowed.Width);
            prefs.SetInt(HeightKey, windowed.Height);
            prefs.SetInt(XKey, windowed.X);
            prefs.SetInt(YKey, windowed.Y);
            prefs.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        });
}
