using System.Runtime.InteropServices;

namespace Ropeway.Desktop.Input;

/// <summary>
/// The Windows latch: the window's procedure is wrapped by one of ours that notes every left-button press before
/// GLFW's own procedure handles it, so a press and release that arrive between two frames are both seen. Only
/// presses on the game's own window count (unlike the system-wide key state), and touch taps arrive as the same
/// button messages.
/// </summary>
public sealed unsafe class WindowProcLatch : ClickLatch
{
    private const int WndProcIndex = -4; // GWLP_WNDPROC
    private const uint LeftButtonDown = 0x0201;
    private const uint LeftButtonUp = 0x0202;
    private const uint LeftButtonDoubleClick = 0x0203;
    private const uint CaptureChanged = 0x0215;

    // One window at a time; the procedure is called on the thread that polls the window's events (the game's).
    private static nint previous;
    private static nint hooked;
    private static int pressed;
    private static int held;

    private WindowProcLatch()
    {
    }

    public override bool PressedSinceLastCall() => (Interlocked.Exchange(ref pressed, 0) | Volatile.Read(ref held)) != 0;

    /// <summary>Wraps the procedure of <paramref name="hwnd"/>, the window raylib opened.</summary>
    public static WindowProcLatch? Hook(nint hwnd, out string reason)
    {
        reason = "";
        if (hwnd == 0)
        {
            reason = "no window handle";
            return null;
        }

        if (hooked != hwnd)
        {
            delegate* unmanaged<nint, uint, nint, nint, nint> proc = &Procedure;
            Marshal.SetLastPInvokeError(0);
            var old = SetWindowLongPtrW(hwnd, WndProcIndex, (nint)proc);
            if (old == 0)
            {
                reason = $"the window procedure could not be wrapped (error {Marshal.GetLastPInvokeError()})";
                return null;
            }

            previous = old;
            hooked = hwnd;
        }

        Volatile.Write(ref pressed, 0);
        Volatile.Write(ref held, 0);
        return new WindowProcLatch();
    }

    [UnmanagedCallersOnly]
    private static nint Procedure(nint hwnd, uint message, nint wParam, nint lParam)
    {
        switch (message)
        {
            case LeftButtonDown or LeftButtonDoubleClick:
                Volatile.Write(ref pressed, 1);
                Volatile.Write(ref held, 1);
                break;
            case LeftButtonUp or CaptureChanged:
                Volatile.Write(ref held, 0);
                break;
        }

        return CallWindowProcW(previous, hwnd, message, wParam, lParam);
    }

    [DllImport("user32.dll", SetLastError = true)]
    private static extern nint SetWindowLongPtrW(nint hwnd, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint hwnd, uint message, nint wParam, nint lParam);
}
