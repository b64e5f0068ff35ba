namespace Ropeway.Engine.Audio;

/// <summary>
/// Collects the sounds started during a frame; the host drains them and plays them (or drops them when there
/// is no audio device). Without a host nobody drains: the queue keeps only the newest <see cref="MaxPending"/>
/// requests, so a long headless run does not grow it without end.
/// </summary>
public sealed class AudioSystem
{
    public const int MaxPending = 256;
    private readonly AudioRequestRing pending = new(MaxPending);

    /// <summary>Every sound started since the game began.</summary>
    public int TotalPlayed { get; private set; }

    public IReadOnlyList<AudioPlayRequest> Pending => pending;

    /// <summary>Scales every sound effect the host plays, 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The music that should be looping now, or null for none.</summary>
    public MusicCue? Music { get; set; }

    /// <summary>A host streams the music (set by the host): only then is music rendered at all.</summary>
    public bool MusicHost { get; set; }

    /// <summary>Loudness of the music, 0 (silent) to 1.</summary>
    public float MusicVolume { get; set; } = 1f;

    internal void Request(AudioClip clip, float volume, float pitch)
    {
        pending.Add(new AudioPlayRequest(clip, volume, pitch));
        TotalPlayed++;
    }

    /// <summary>Empties the queue into <paramref name="into"/> (may be null to drop).</summary>
    public void Drain(List<AudioPlayRequest>? into)
    {
        pending.MoveTo(into);
    }
}
