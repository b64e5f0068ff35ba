/*
 * Hands out a fixed array of sounds in turn, so quick repeats overlap; slot 0 is the loaded sound
 * its aliases share, so it is unloaded last.
 */
using Raylib_cs;

namespace Ropeway.Desktop.Audio;

/// <summary>A loaded clip and its aliases, handed out round-robin.</summary>
public sealed class SoundVoices(Sound[] voices)
{
    private int next;

    public Sound Next()
    {
        var s = voices[next];
        next = (next + 1) % voices.Length;
        return s;
    }

    public void Unload()
    {
        for (var i = voices.Length - 1; i >= 1; i--)
            Raylib.UnloadSoundAlias(voices[i]);
        Raylib.UnloadSound(voices[0]);
    }
}
