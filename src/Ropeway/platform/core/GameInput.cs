using System.Numerics;

namespace Ropeway.Platform;

/// <summary>
/// The primary pointer (mouse or one finger) and named axes. The host reports the raw state before each frame
/// with <see cref="SetPointer"/>; edges (pressed, lifted) are derived once per frame.
/// </summary>
public sealed class GameInput
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private bool rawDown;
    private Vector2 rawPosition;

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
        rawDown = down;
        rawPosition = screenPosition;
    }

    public void SetAxis(string name, float value) => axes[name] = value;

    /// <summary>Value of a named axis ("Horizontal", "Jump"), 0 when the host reports none.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    internal void BeginFrame()
    {
        PointerPressed = rawDown && !PointerHeld;
        PointerReleased = !rawDown && PointerHeld;
        PointerHeld = rawDown;
        PointerScreenPosition = rawPosition;
    }
}
