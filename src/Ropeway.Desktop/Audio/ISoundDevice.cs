namespace Ropeway.Desktop.Audio;

/// <summary>
/// The sound output the <see cref="SoundPlayer"/> drives: raylib's device in the game, a stand-in in tests.
/// <see cref="Open"/> runs once, on the player's own start thread; every other call comes from the game's thread,
/// and only after <see cref="Open"/> has returned true.
/// </summary>
public interface ISoundDevice
{
    /// <summary>Starts the device and loads <paramref name="clips"/>; false when there is no device to play on.</summary>
    bool Open(IReadOnlyList<AudioClip> clips);

    /// <summary>Starts <paramref name="clip"/> (loaded now if <see cref="Open"/> did not have it).</summary>
    void Play(AudioClip clip, float volume, float pitch);

    /// <summary>The music stream of this device, or null where it streams none.</summary>
    MusicStream? OpenMusic(GameLog log);

    /// <summary>Unloads the clips and stops the device.</summary>
    void Close();
}
