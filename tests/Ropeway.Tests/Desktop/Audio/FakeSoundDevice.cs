namespace Ropeway.Tests.Desktop.Audio;

/// <summary>
/// A sound device that starts when the test lets it (<see cref="Release"/>), with or without a device, or fails;
/// it keeps what it was asked to play and on which threads.
/// </summary>
public sealed class FakeSoundDevice(bool present = true, Exception? fails = null) : ISoundDevice
{
    private readonly ManualResetEventSlim gate = new(false);

    public List<(string Clip, float Volume, float Pitch)> Played { get; } = [];
    public List<string> Loaded { get; } = [];
    public int OpenThread { get; private set; }
    public int Opens { get; private set; }
    public int Closes { get; private set; }

    public void Release() => gate.Set();

    public bool Open()
    {
        OpenThread = Environment.CurrentManagedThreadId;
        Opens++;
        gate.Wait();
        if (fails != null)
            throw fails;
        return present;
    }

    public void Load(AudioClip clip)
    {
        Assert.Equal(OpenThread, Environment.CurrentManagedThreadId);
        Loaded.Add(clip.Name);
    }

    public void Play(AudioClip clip, float volume, float pitch)
    {
        Assert.True(Opens == 1 && Closes == 0, "played on a device not open");
        Played.Add((clip.Name, volume, pitch));
    }

    public MusicStream? OpenMusic(GameLog log) => null;

    public void Close() => Closes++;
}
