using Raylib_cs;

namespace Ropeway.Desktop.Input;

/// <summary>
/// The desktop's vibration: the game's pulse rumbles the first gamepad, where one is connected and the platform
/// layer can drive its motors; otherwise the pulse is dropped. Taken every frame so that pulses never pile up.
/// </summary>
public static class GamepadRumble
{
    public static void Apply(Haptics haptics)
    {
        if (haptics.TryTake(out var power, out var seconds) && Raylib.IsGamepadAvailable(0))
            Raylib.SetGamepadVibration(0, power, power, seconds);
    }
}
