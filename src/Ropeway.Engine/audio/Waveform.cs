namespace Ropeway.Engine.Audio;

/// <summary>Oscillator shapes of the sound synthesizer.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}
