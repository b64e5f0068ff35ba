namespace Ropeway.Music;

/// <summary>A music file, as written: a loop of <see cref="Beats"/> beats at <see cref="Tempo"/>.</summary>
public sealed class MusicTrackData
{
    public string Name = "";

    /// <summary>Beats a minute.</summary>
    public float Tempo = 100f;

    /// <summary>Length of the loop in beats; every voice fills it exactly.</summary>
    public float Beats = 16f;

    public MusicVoiceData[] Voices = [];
}
