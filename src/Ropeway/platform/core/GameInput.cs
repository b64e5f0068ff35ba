using System.Numerics;

namespace Ropeway.Platform;

/// <summary>
/// The primary pointer (mouse or one finger) and named axes. The host reports the raw state with
/// <see cref="SetPointer"/> whenever it changes (at least once before each frame); edges (pressed, lifted) are
/// derived once per frame and latched, so a tap that goes down and up between two frames still shows both.
/// </summary>
public sealed class GameInput
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private bool rawDown;
    private Vector2 rawPosition;
    private bool pressLatched;
    private bool releaseLatched;

    /// <summary>Held during this frame.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Went down this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>Was lifted this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Screen position in playfield pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerScreenPosition { get; private set; }

    public void SetPointer(bool down, Vector2 screenPosition)
    {
        if (down && !rawDown)
            pressLatched = true;
        else if (!down && rawDown)
            releaseLatched = true;
        rawDown = down;
        rawPosition = screenPosition;
    }

    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Value of a named axis ("Horizontal", "Jump"), 0 when the host reports none.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    internal void BeginFrame()
    {
        PointerPressed = pressLatched;
        PointerReleased = releaseLatched;
        pressLatched = false;
        releaseLatched = false;
        PointerHeld = rawDown;
        PointerScreenPosition = rawPosition;
    }
}
