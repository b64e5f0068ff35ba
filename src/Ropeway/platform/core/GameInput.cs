using System.Numerics;

namespace Ropeway.Platform;

/// <summary>
/// The primary pointer (mouse or one finger) and named axes. The host reports the raw state with
/// <see cref="SetPointer"/> whenever it changes (at least once before each frame); edges (pressed, lifted) are
/// derived once per frame and latched, so a tap that goes down and up between two frames still shows both.
/// While <see cref="Captured"/> (an advert covers the screen) behaviours see the pointer up and without edges;
/// the user interface still gets it.
/// </summary>
public sealed class GameInput
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private bool rawDown;
    private Vector2 rawPosition;
    private bool pressLatched;
    private bool releaseLatched;
    private bool held;
    private bool pressed;
    private bool released;
    private bool captured;
    private bool releaseCapture;

    /// <summary>Held during this frame.</summary>
    public bool PointerHeld => held && !captured;

    /// <summary>Went down this frame.</summary>
    public bool PointerPressed => pressed && !captured;

    /// <summary>Was lifted this frame.</summary>
    public bool PointerReleased => released && !captured;

    /// <summary>Screen position in playfield pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerScreenPosition { get; private set; }

    /// <summary>The pointer as the host reported it for this frame, captured or not (for the user interface and the host).</summary>
    public bool PointerHeldRaw => held;

    internal bool PointerPressedRaw => pressed;

    internal bool PointerReleasedRaw => released;

    /// <summary>
    /// An overlay has the pointer. Taking it applies at once; giving it back applies from the next frame, so the
    /// lift that closed the overlay does not reach the level underneath.
    /// </summary>
    public bool Captured
    {
        get => captured;
        set
        {
            if (value)
            {
                captured = true;
                releaseCapture = false;
            }
            else if (captured)
            {
                releaseCapture = true;
            }
        }
    }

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
        if (releaseCapture)
        {
            captured = false;
            releaseCapture = false;
        }

        pressed = pressLatched;
        released = releaseLatched;
        pressLatched = false;
        releaseLatched = false;
        held = rawDown;
        PointerScreenPosition = rawPosition;
    }
}
