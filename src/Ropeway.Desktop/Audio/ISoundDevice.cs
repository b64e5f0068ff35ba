namespace Ropeway.Desktop.Audio;

/// <summary>
/// The sound output the <see cref="SoundPlayer"/> drives: raylib's device in the game, a stand-in in tests.
/// <see cref="Open"/> and then <see cref="Load"/> run on the player's own start thread; every other call comes from
/// the game's thread, and only once that start has ended with a device.
/// </summary>
public interface ISoundDevice
{
    /// <summary>Starts the device; false when there is none to play on.</summary>
    bool Open();

    /// <summary>Loads <paramref name="clip"/> to be played.</summary>
    void Load(AudioClip clip);

    /// <summary>Starts <paramref name="clip"/> (loaded now if it was not).</summary>
    void Play(AudioClip clip, float volume, float pitch);

    /// <summary>The music stream of this device, or null where it streams none.</summary>
    MusicStream? OpenMusic(GameLog log);

    /// <summary>Unloads the clips and stops the device.</summary>
    void Close();
}
