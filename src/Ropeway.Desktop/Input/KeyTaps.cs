using Raylib_cs;

namespace Ropeway.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, from raylib's queue of key presses. raylib's key state is the state after
/// the frame's events, so a key that goes down and up between two frames (a quick tap, a synthetic key) never shows
/// as pressed or down in it; the queue keeps every press.
/// </summary>
public sealed class KeyTaps
{
    private readonly HashSet<KeyboardKey> pressed = [];

    /// <summary>Empties raylib's queue into this frame's set. Call once a frame, before asking.</summary>
    public void Read()
    {
        pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            pressed.Add((KeyboardKey)key);
    }

    /// <summary>The key went down since the last frame, even if it is up again.</summary>
    public bool Pressed(KeyboardKey key) => pressed.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary>The key is held, or was tapped since the last frame (so that a tap lasts one frame).</summary>
    public bool DownOrTapped(KeyboardKey key) => Raylib.IsKeyDown(key) || pressed.Contains(key);

    /// <summary>The key was down at some moment since the last frame (a modifier let go with the key it modifies).</summary>
    public bool DownSinceLastFrame(KeyboardKey key) => DownOrTapped(key) || Raylib.IsKeyReleased(key);
}
