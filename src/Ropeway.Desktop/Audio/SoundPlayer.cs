using Raylib_cs;

using Ropeway.Ui;

namespace Ropeway.Desktop.Audio;

/// <summary>
/// Plays the clips the game asks for. Every synthesized clip is loaded at start-up; each gets a few voices so
/// that quick repeats overlap instead of cutting each other off. Without an audio device the game runs
/// silent: one log line, and requests are dropped.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    public const int VoicesPerClip = 4;

    private readonly List<AudioPlayRequest> requests = [];
    private readonly List<(AudioClip Clip, SoundVoices Voices)> loaded = [];
    private readonly MusicStream? music;

    public SoundPlayer(GameLog log)
    {
        AlsaQuiet.Apply();
        Raylib.SetTraceLogLevel(TraceLogLevel.None); // the one line below says it all
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            log.Write("audio: no sound device, the game runs silent");
            return;
        }

        foreach (var name in SoundSynth.Names)
            Load(SoundSynth.Get(name));
        music = new MusicStream(log);
    }

    public bool Ready { get; }

    /// <summary>Name of the music track streaming now, or null.</summary>
    public string? MusicPlaying => music?.Playing;

    /// <summary>Keeps the music in line with the game; call every frame, also while the game is paused.</summary>
    public void UpdateMusic(AudioSystem audio, bool paused) => music?.Update(audio, paused);

    /// <summary>Starts every sound requested during the last frame.</summary>
    public void Play(AudioSystem audio)
    {
        if (!Ready)
        {
            audio.Drain(null);
            return;
        }

        audio.Drain(requests);
        foreach (var r in requests)
        {
            var voices = r.Clip.HostHandle as SoundVoices ?? Load(r.Clip);
            var s = voices.Next();
            Raylib.SetSoundVolume(s, Math.Clamp(r.Volume * audio.EffectsVolume, 0f, 1f));
            Raylib.SetSoundPitch(s, Math.Clamp(r.Pitch, 0.05f, 8f));
            Raylib.PlaySound(s);
        }

        requests.Clear();
    }

    private SoundVoices Load(AudioClip clip)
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

    public void Dispose()
    {
        if (!Ready)
            return;
        music?.Dispose();
        foreach (var (clip, voices) in loaded)
        {
            voices.Unload();
            clip.HostHandle = null;
        }

        loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
