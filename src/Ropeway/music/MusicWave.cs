namespace Ropeway.Music;

/// <summary>The sound of one voice of a piece of music.</summary>
public enum MusicWave
{
    Sine,
    Triangle,
    Square,
    Saw,

    /// <summary>Filtered noise: a voice of hits ("x"), for the beat.</summary>
    Noise,
}
