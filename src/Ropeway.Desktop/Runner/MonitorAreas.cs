using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// What the window system says about the monitors' work areas and the window's frame. Windows answers through its
/// own API; on Linux and macOS GLFW's functions (private to raylib's library) ask the desktop. A monitor whose work
/// area is not known counts whole.
/// </summary>
public static unsafe class MonitorAreas
{
    /// <summary>The work area of each monitor, in raylib's monitor order.</summary>
    public static List<ScreenRect> WorkAreas()
    {
        var count = Raylib.GetMonitorCount();
        var areas = new List<ScreenRect>(count);
        nint* monitors = null;
        var known = 0;
        delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void> workarea = null;
        if (!OperatingSystem.IsWindows() && Input.RaylibSymbols.Resolve(["glfwGetMonitors", "glfwGetMonitorWorkarea"], out _) is { } glfw)
        {
            monitors = ((delegate* unmanaged[Cdecl]<int*, nint*>)glfw["glfwGetMonitors"])(&known);
            workarea = (delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)glfw["glfwGetMonitorWorkarea"];
        }

        for (var i = 0; i < count; i++)
        {
            if (monitors != null && i < known)
            {
                int x, y, w, h;
                workarea(monitors[i], &x, &y, &w, &h);
                if (w > 0 && h > 0)
                {
                    areas.Add(new ScreenRect(x, y, w, h));
                    continue;
                }
            }

            // The whole monitor only where its work area is not known: on X11 each answer is a round trip or three,
            // and they held up the first frame by milliseconds.
            var pos = Raylib.GetMonitorPosition(i);
            var whole = new ScreenRect((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            areas.Add((OperatingSystem.IsWindows() ? Win32WorkArea(whole) : null) ?? whole);
        }

        return areas;
    }

    /// <summary>The open window's frame as the system reports it; a guess where it cannot say.</summary>
    public static WindowFrame Frame(nint raylibHandle, float scale)
    {
        if (OperatingSystem.IsWindows())
        {
            Rect outer, inner;
            var origin = default(Point);
            if (GetWindowRect(raylibHandle, &outer) && GetClientRect(raylibHandle, &inner) && ClientToScreen(raylibHandle, &origin))
                return new WindowFrame(origin.X - outer.Left, origin.Y - outer.Top, outer.Right - (origin.X + inner.Right), outer.Bottom - (origin.Y + inner.Bottom));
            return WindowFrame.Guess(scale);
        }

        if (Input.RaylibSymbols.Resolve(["glfwGetCurrentContext", "glfwGetWindowFrameSize"], out _) is { } glfw)
        {
            var window = ((delegate* unmanaged[Cdecl]<nint>)glfw["glfwGetCurrentContext"])();
            if (window != 0)
            {
                int l, t, r, b;
                ((delegate* unmanaged[Cdecl]<nint, int*, int*, int*, int*, void>)glfw["glfwGetWindowFrameSize"])(window, &l, &t, &r, &b);
                return new WindowFrame(l, t, r, b);
            }
        }

        return WindowFrame.Guess(scale);
    }

    private static ScreenRect? Win32WorkArea(ScreenRect whole)
    {
        var monitor = MonitorFromPoint(new Point { X = whole.X + (whole.Width / 2), Y = whole.Y + (whole.Height / 2) }, 2 /* nearest */);
        var info = new MonitorInfo { Size = sizeof(MonitorInfo) };
        if (monitor == 0 || !GetMonitorInfoW(monitor, &info))
            return null;
        var r = info.Work;
        return r.Right > r.Left && r.Bottom > r.Top ? new ScreenRect(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top) : null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Point
    {
        public int X;
        public int Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Rect
    {
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public Rect Monitor;
        public Rect Work;
        public uint Flags;
    }

    [DllImport("user32.dll")]
    private static extern nint MonitorFromPoint(Point point, uint flags);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetMonitorInfoW(nint monitor, MonitorInfo* info);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetWindowRect(nint hwnd, Rect* rect);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetClientRect(nint hwnd, Rect* rect);

    [DllImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool ClientToScreen(nint hwnd, Point* point);
}
