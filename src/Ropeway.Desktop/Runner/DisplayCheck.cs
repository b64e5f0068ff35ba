using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// raylib's InitWindow does not stop when GLFW cannot reach a display: it goes on into the GL set-up and the
/// process dies of a segmentation fault. On Linux the X display is therefore tried here first, and GLFW is
/// started here (raylib's own start then finds it running), so a missing display is a clear message instead of
/// a crash. An X server whose queue of new connections is full refuses for a moment: both steps try again a few
/// times before they give up.
/// </summary>
public static unsafe class DisplayCheck
{
    private const int Attempts = 6;
    private const int PauseMs = 150;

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
        if (!NativeLibrary.TryGetExport(lib, "XInitThreads", out var initThreads)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return "the X11 library has no XOpenDisplay";
        // GLFW calls XInitThreads when it starts, and Xlib wants that before any other call of the process.
        _ = ((delegate* unmanaged[Cdecl]<int>)initThreads)();
        for (var attempt = 1; ; attempt++)
        {
            var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display != 0)
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
                return null;
            }

            if (attempt == Attempts)
                return $"the display {name} cannot be opened";
            Thread.Sleep(PauseMs);
        }
    }

    /// <summary>
    /// Throws with the reason when no window can open; otherwise GLFW is running when it returns (where its start
    /// can be reached). Call after the first raylib call, so that raylib's library is loaded.
    /// </summary>
    public static void Ensure()
    {
        if (Problem() is { } why)
            throw new WindowUnavailableException($"could not open a window: {why}; use --headless to run without one");
        if (!StartGlfw())
            throw new WindowUnavailableException("could not open a window: GLFW could not start on the display; use --headless to run without one");
    }

    // False only when GLFW's start was found and failed every time; not found, raylib starts it as usual.
    private static bool StartGlfw()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            if (!ClickLatch.FindRaylib(out var path, out var loadBase))
                return true;
            var symbols = ClickLatch.ReadSymbols(path, ["glfwInit", "IsWindowReady"]);
            if (symbols.Count < 2 || !NativeLibrary.TryLoad(path, out var handle)
                || !NativeLibrary.TryGetExport(handle, "IsWindowReady", out var exported) || exported != (nint)(loadBase + symbols["IsWindowReady"]))
                return true;
            var init = (delegate* unmanaged[Cdecl]<int>)(nint)(loadBase + symbols["glfwInit"]);
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                if (init() != 0)
                    return true;
                Thread.Sleep(PauseMs);
            }

            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            return true;
        }
    }
}
