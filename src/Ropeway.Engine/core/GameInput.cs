using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// The primary pointer (mouse or one finger) and named axes. The host reports the raw state with
/// <see cref="SetPointer"/> whenever it changes (at least once before each frame); edges (pressed, lifted) are
/// derived once per frame and latched, so a tap that goes down and up between two frames still shows both.
/// Positions are held to the playfield (0..width, 0..height): a point from outside it, however far, acts as the
/// nearest point of its edge, and a position that is not a number keeps the last good one.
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

    /// <summary>Told of every pointer state the host reports, as reported (a recorder of the session's input).</summary>
    public Action<bool, Vector2>? PointerReported { get; set; }

    /// <summary>Told of every axis value the host reports.</summary>
    public Action<string, float>? AxisReported { get; set; }

    public void SetPointer(bool down, Vector2 screenPosition)
    {
        PointerReported?.Invoke(down, screenPosition);
        if (down && !rawDown)
            pressLatched = true;
        else if (!down && rawDown)
            releaseLatched = true;
        rawDown = down;
        rawPosition = screenPosition;
    }

    public void SetAxis(string name, float value)
    {
        AxisReported?.Invoke(name, value);
        axes[name] = value;
    }

    /// <summary>Value of a named axis ("Horizontal", "Jump"), 0 when the host reports none.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    internal void BeginFrame(float playfieldWidth, float playfieldHeight)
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
        PointerScreenPosition = ClampToPlayfield(rawPosition, PointerScreenPosition, playfieldWidth, playfieldHeight);
    }

    /// <summary><paramref name="p"/> held inside the playfield; a coordinate that is not a number keeps <paramref name="last"/>'s.</summary>
    public static Vector2 ClampToPlayfield(Vector2 p, Vector2 last, float width, float height)
    {
        var x = float.IsNaN(p.X) ? last.X : p.X;
        var y = float.IsNaN(p.Y) ? last.Y : p.Y;
        return new Vector2(Math.Clamp(x, 0f, Math.Max(width, 0f)), Math.Clamp(y, 0f, Math.Max(height, 0f)));
    }
}
