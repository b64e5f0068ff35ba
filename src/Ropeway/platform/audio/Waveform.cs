namespace Ropeway.Platform;

/// <summary>Oscillator shapes of the sound synthesizer.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
