using System.Runtime.InteropServices;

namespace Ropeway.Desktop;

/// <summary>
/// raylib's InitWindow does not stop when GLFW cannot reach a display: it goes on into the GL set-up and the
/// process dies of a segmentation fault. On Linux the X display is therefore opened once here first, so a
/// missing or unreachable display is a clear message instead of a crash.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Why no window can open here, or null when a display answers (always null off Linux).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 library (libX11.so.6) is not installed";
        // The library stays loaded: GLFW opens the same one, and unloading it after use crashed the window later.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return "the X11 library has no XOpenDisplay";
        var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0)
            return $"the display {name} cannot be opened";
        _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        return null;
    }

    /// <summary>Throws with the reason when no window can open.</summary>
    public static void Ensure()
    {
        if (Problem() is { } why)
            throw new WindowUnavailableException($"could not open a window: {why}; use --headless to run without one");
    }
}
