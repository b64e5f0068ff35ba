namespace Ropeway.Engine.Core;

/// <summary>
/// Vibration asked for by the game: the strongest pulse of a frame waits for the host to take it (a phone's motor, a
/// gamepad's rumble) or is dropped by the next ask. Switched off, nothing is asked.
/// </summary>
public sealed class Haptics
{
    private float strength;
    private float seconds;

    /// <summary>The player's vibration setting.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pulses asked for since the game began (while enabled).</summary>
    public int Pulses { get; private set; }

    /// <summary>Asks for a pulse of <paramref name="power"/> (0 to 1) lasting <paramref name="duration"/> s.</summary>
    public void Pulse(float power, float duration)
    {
        if (!Enabled || !(power > 0f) || !(duration > 0f))
            return;
        Pulses++;
        strength = MathF.Max(strength, MathF.Min(power, 1f));
        seconds = MathF.Max(seconds, MathF.Min(duration, 2f));
    }

    /// <summary>Takes the pulse waiting, if any.</summary>
    public bool TryTake(out float power, out float duration)
    {
        power = strength;
        duration = seconds;
        strength = 0f;
        seconds = 0f;
        return power > 0f;
    }
}
