namespace Ropeway.Desktop.Input;

/// <summary>
/// GLFW's sticky mouse buttons (Linux and macOS): with the mode on, a press is reported as pressed until it is read,
/// even after the release. The GLFW functions are private to raylib's library (<see cref="RaylibSymbols"/>).
/// </summary>
public sealed unsafe class GlfwStickyLatch : ClickLatch
{
    private const int StickyMouseButtons = 0x00033003;
    private const int Press = 1;

    private readonly nint window;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton;

    private GlfwStickyLatch(nint window, delegate* unmanaged[Cdecl]<nint, int, int> getMouseButton)
    {
        this.window = window;
        this.getMouseButton = getMouseButton;
    }

    public override bool PressedSinceLastCall() => getMouseButton(window, 0) == Press;

    /// <summary>
    /// The latch for raylib's window. GLFW's window is the one whose context raylib made current on this thread; on
    /// Linux raylib's window handle is that window, on macOS its Cocoa window, and either must agree.
    /// </summary>
    public static GlfwStickyLatch? Start(nint raylibHandle, out string reason)
    {
        var fns = RaylibSymbols.Resolve(["glfwSetInputMode", "glfwGetMouseButton", "glfwGetCurrentContext", "glfwGetCocoaWindow"], out reason)
            ?? RaylibSymbols.Resolve(["glfwSetInputMode", "glfwGetMouseButton", "glfwGetCurrentContext"], out reason);
        if (fns == null)
            return null;
        var window = ((delegate* unmanaged[Cdecl]<nint>)fns["glfwGetCurrentContext"])();
        var matches = fns.TryGetValue("glfwGetCocoaWindow", out var cocoa)
            ? ((delegate* unmanaged[Cdecl]<nint, nint>)cocoa)(window) == raylibHandle
            : window == raylibHandle;
        if (window == 0 || !matches)
        {
            reason = "GLFW's current window is not raylib's";
            return null;
        }

        ((delegate* unmanaged[Cdecl]<nint, int, int, void>)fns["glfwSetInputMode"])(window, StickyMouseButtons, 1);
        return new GlfwStickyLatch(window, (delegate* unmanaged[Cdecl]<nint, int, int>)fns["glfwGetMouseButton"]);
    }
}
