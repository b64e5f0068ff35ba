using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// raylib's InitWindow does not stop when GLFW cannot reach a display: it goes on into the GL set-up and the
/// process dies of a segmentation fault. On Linux GLFW is therefore started here (raylib's own start then finds it
/// running), and a display that it cannot open is a clear message instead of a crash. An X server whose queue of
/// new connections is full refuses for a moment: the start is tried a few times before it gives up.
/// </summary>
public static unsafe class DisplayCheck
{
    private const int Attempts = 6;
    private const int PauseMs = 150;

    /// <summary>Why no window can open here, or null when a display answers (always null off Linux).</summary>
    public static string? Problem() => Problem(Attempts);

    private static string? Problem(int attempts)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (Missing(out var initThreads, out var open, out var close) is { } why)
            return why;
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

            if (attempt >= attempts)
                return $"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened";
            Thread.Sleep(PauseMs);
        }
    }

    // What is told without a word to the X server: no display named, no X library.
    private static string? Missing(out nint initThreads, out nint open, out nint close)
    {
        (initThreads, open, close) = (0, 0, 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return "the X11 library (libX11.so.6) is not installed";
        // The library stays loaded: GLFW opens the same one, and unloading it after use crashed the window later.
        if (!NativeLibrary.TryGetExport(lib, "XInitThreads", out initThreads)
            || !NativeLibrary.TryGetExport(lib, "XOpenDisplay", out open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out close))
            return "the X11 library has no XOpenDisplay";
        return null;
    }

    /// <summary>
    /// Throws with the reason when no window can open; otherwise GLFW is running when it returns (where its start
    /// can be reached). Call after the first raylib call, so that raylib's library is loaded. GLFW's start opens the
    /// display itself: the display is tried apart (for the reason) only when that start fails or cannot be reached.
    /// </summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (Missing(out _, out _, out _) is { } missing)
            throw Unavailable(missing);
        switch (StartGlfw())
        {
            case true:
                return;
            case false:
                // GLFW tried a few times already.
                throw Unavailable(Problem(attempts: 1) ?? "GLFW could not start on the display");
            case null:
                if (Problem() is { } why)
                    throw Unavailable(why);
                return;
        }
    }

    private static WindowUnavailableException Unavailable(string why) =>
        new($"could not open a window: {why}; use --headless to run without one");

    /// <summary>Reads what <see cref="Ensure"/> looks up in raylib's library ahead, on another thread (it is kept).</summary>
    public static void ReadAhead()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            if (ClickLatch.FindRaylib(out var path, out _))
                _ = ClickLatch.ReadSymbols(path, GlfwStart);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // Ensure meets the same fault and goes on without it.
        }
    }

    // With the export every later lookup checks against (placement, the click latch): the table is read once.
    private static readonly string[] GlfwStart = ["glfwInit", "IsWindowReady", Input.RaylibSymbols.CheckExport];

    // True when GLFW started, false when its start was found and failed every time, null when it was not found
    // (raylib then starts it as usual).
    private static bool? StartGlfw()
    {
        try
        {
            if (!ClickLatch.FindRaylib(out var path, out var loadBase))
                return null;
            var symbols = ClickLatch.ReadSymbols(path, GlfwStart);
            if (symbols.Count < 2 || !NativeLibrary.TryLoad(path, out var handle)
                || !NativeLibrary.TryGetExport(handle, "IsWindowReady", out var exported) || exported != (nint)(loadBase + symbols["IsWindowReady"]))
                return null;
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
            return null;
        }
    }
}
