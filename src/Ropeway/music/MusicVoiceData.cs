namespace Ropeway.Music;

/// <summary>One voice of a music file, as written: its sound and its notes.</summary>
public sealed class MusicVoiceData
{
    public string Name = "";
    public MusicWave Wave = MusicWave.Triangle;

    /// <summary>Loudness in the mix, 0 to 1.</summary>
    public float Volume = 0.5f;

    /// <summary>Seconds a note takes to fall from its peak to the <see cref="Sustain"/> level.</summary>
    public float Decay = 0.4f;

    /// <summary>Level a held note settles at, 0 to 1 of its peak.</summary>
    public float Sustain = 0.4f;

    /// <summary>
    /// The notes in order, separated by spaces: a pitch (<c>C4</c>, <c>F#3</c>, <c>Bb5</c>; several joined by
    /// <c>+</c> sound together; <c>x</c> is a hit of a noise voice; <c>-</c> is a rest), then <c>/</c> and its length
    /// in beats (<c>/1</c> when left out). <c>|</c> marks a bar and is skipped.
    /// </summary>
    public string Notes = "";
}
