namespace Ropeway.Music;

/// <summary>
/// Renders a checked piece of music to one loop of mono samples. Every note ends in a short fade that reaches
/// silence at its end, so the loop joins without a click. Deterministic (noise from a fixed seed).
/// </summary>
public static class MusicSynth
{
    /// <summary>Music is soft and low: half the effects' rate is plenty and halves the memory.</summary>
    public const int SampleRate = 22050;

    public const float Attack = 0.008f;
    public const float Release = 0.04f;

    /// <summary>Loudest sample of a rendered loop; the player's music volume scales it down from there.</summary>
    public const float Peak = 0.9f;

    public static AudioClip Render(MusicTrack track)
    {
        var total = (int)MathF.Round(track.Seconds * SampleRate);
        var mix = new float[total];
        var spb = track.SecondsPerBeat;
        var noise = 0x2545F491u;
        for (var v = 0; v < track.Voices.Count; v++)
        {
            var voice = track.Voices[v];
            foreach (var note in track.Notes[v])
            {
                if (note.Frequencies.Length == 0)
                    continue;
                var from = (int)MathF.Round(note.Start * spb * SampleRate);
                var to = Math.Min(total, (int)MathF.Round((note.Start + note.Length) * spb * SampleRate));
                var gain = voice.Volume / MathF.Sqrt(note.Frequencies.Length);
                if (voice.Wave == MusicWave.Noise)
                    AddHit(mix, from, to, voice, gain, ref noise);
                else
                    foreach (var f in note.Frequencies)
                        AddTone(mix, from, to, f, voice, gain);
            }
        }

        var max = 0f;
        foreach (var s in mix)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            var k = Peak / max;
            for (var i = 0; i < mix.Length; i++)
                mix[i] *= k;
        }

        return new AudioClip("music:" + track.Name, mix, SampleRate);
    }

    private static void AddTone(float[] mix, int from, int to, float freq, MusicVoiceData voice, float gain)
    {
        var n = to - from;
        var step = freq / SampleRate;
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var p = (float)phase;
            var s = voice.Wave switch
            {
                MusicWave.Sine => MathF.Sin(2f * MathF.PI * p),
                MusicWave.Triangle => p < 0.5f ? (4f * p) - 1f : 3f - (4f * p),
                MusicWave.Square => p < 0.5f ? 0.5f : -0.5f,
                _ => ((2f * p) - 1f) * 0.6f,
            };
            mix[from + i] += s * gain * Envelope(i, n, voice);
            phase += step;
            if (phase >= 1.0)
                phase -= 1.0;
        }
    }

    // A hit: noise through a one-pole low-pass, falling fast.
    private static void AddHit(float[] mix, int from, int to, MusicVoiceData voice, float gain, ref uint state)
    {
        var n = to - from;
        var lp = 0f;
        const float A = 0.45f;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = (state / (float)uint.MaxValue * 2f) - 1f;
            lp += A * (white - lp);
            mix[from + i] += lp * gain * Envelope(i, n, voice);
        }
    }

    // Attack, a fall towards the sustain level, and a fade to silence at the note's end.
    private static float Envelope(int i, int n, MusicVoiceData voice)
    {
        var t = i / (float)SampleRate;
        var left = (n - i) / (float)SampleRate;
        var e = t < Attack ? t / Attack : voice.Sustain + ((1f - voice.Sustain) * MathF.Exp(-(t - Attack) / voice.Decay));
        var release = MathF.Min(Release, n / (float)SampleRate / 3f);
        if (left < release)
            e *= left / release;
        return e;
    }
}
