using Raylib_cs;

namespace Ropeway.Desktop.Audio;

/// <summary>raylib's audio device: each clip loaded with a few voices, so that quick repeats overlap instead of cutting each other off.</summary>
public sealed class RaylibSoundDevice : ISoundDevice
{
    public const int VoicesPerClip = 4;

    private readonly List<(AudioClip Clip, SoundVoices Voices)> loaded = [];

    public bool Open()
    {
        AlsaQuiet.Apply();
        // The player's one line says it all; raylib's audio start apart from the window's, so this thread may call it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady();
    }

    public void Load(AudioClip clip) => _ = LoadVoices(clip);

    public void Play(AudioClip clip, float volume, float pitch)
    {
        var voices = clip.HostHandle as SoundVoices ?? LoadVoices(clip);
        var s = voices.Next();
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public MusicStream? OpenMusic(GameLog log) => new(log);

    private SoundVoices LoadVoices(AudioClip clip)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
            voices[i] = Raylib.LoadSoundAlias(sound);
        var v = new SoundVoices(voices);
        clip.HostHandle = v;
        loaded.Add((clip, v));
        return v;
    }

    public void Close()
    {
        foreach (var (clip, voices) in loaded)
        {
            voices.Unload();
            clip.HostHandle = null;
        }

        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
