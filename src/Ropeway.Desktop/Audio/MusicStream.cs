using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ropeway.Desktop.Audio;

/// <summary>
/// Streams the game's music: the cue the game names loops at the volume it asks for. A cue is rendered on a
/// worker thread the first time it is asked for; until it is ready the old track plays on (or nothing), so no
/// frame waits. The stream reads its WAV bytes from native memory that lives as long as the stream.
/// Allocation-free while a track plays on.
/// </summary>
public sealed unsafe class MusicStream(GameLog log) : IDisposable
{
    private MusicCue? playing;
    private Raylib_cs.Music music;
    private byte* wav;
    private float volume = -1f;
    private bool paused;
    private MusicCue? failed;

    /// <summary>Name of the track streaming now, or null.</summary>
    public string? Playing => playing?.Name;

    /// <summary>Brings the stream in line with the game's wish and feeds it; call every frame, paused or not.</summary>
    public void Update(AudioSystem audio, bool pause)
    {
        audio.MusicHost = true;
        var cue = audio.Music;
        if (cue != playing && cue != failed)
        {
            if (cue == null)
            {
                Stop();
            }
            else if (cue.TryGetClip() is { } clip)
            {
                Start(cue, clip);
            }
            else if (cue.Failure is { } why)
            {
                failed = cue;
                log.Write("music: track \"" + cue.Name + "\" could not be made: " + why.Message);
            }
        }

        if (playing == null)
            return;
        var v = Math.Clamp(audio.MusicVolume, 0f, 1f);
        if (v != volume)
        {
            volume = v;
            Raylib.SetMusicVolume(music, v);
        }

        if (pause != paused)
        {
            paused = pause;
            if (pause)
                Raylib.PauseMusicStream(music);
            else
                Raylib.ResumeMusicStream(music);
        }

        Raylib.UpdateMusicStream(music);
    }

    private void Start(MusicCue cue, AudioClip clip)
    {
        Stop();
        var bytes = WavEncoder.Encode(clip);
        cue.Release(); // the stream has its own copy
        wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(wav, bytes.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        music = Raylib.LoadMusicStreamFromMemory(type, wav, bytes.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(wav);
            wav = null;
            failed = cue;
            log.Write("music: track \"" + cue.Name + "\" could not be streamed");
            return;
        }

        music.Looping = true;
        playing = cue;
        volume = -1f;
        paused = false;
        Raylib.PlayMusicStream(music);
        log.Write("music: " + cue.Name);
    }

    private void Stop()
    {
        if (playing == null)
            return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        NativeMemory.Free(wav);
        wav = null;
        playing = null;
    }

    public void Dispose() => Stop();
}
