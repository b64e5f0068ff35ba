namespace Ropeway.Engine.Audio;

/// <summary>
/// Mono float samples being mixed: tones with a frequency glide and noise bursts, each with an attack and an
/// exponential-style decay, summed, then normalised. Deterministic: noise comes from a fixed seed.
/// </summary>
public sealed class SynthBuffer
{
    private readonly float[] samples;
    private uint noiseState;

    public SynthBuffer(float seconds, int sampleRate, uint seed = 0x9E3779B9u)
    {
        if (seconds <= 0f || !float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip needs a positive length");
        SampleRate = sampleRate;
        samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
        noiseState = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public int Length => samples.Length;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> s lasting <paramref name="duration"/> s whose frequency glides
    /// from <paramref name="f0"/> to <paramref name="f1"/> Hz (exponentially, as pitch is heard).
    /// </summary>
    public SynthBuffer Tone(float start, float duration, float f0, float f1, Waveform wave, float volume, float attack = 0.005f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var (from, to) = Span(start, duration);
        var phase = 0.0;
        var n = to - from;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var u = i / (float)Math.Max(1, n - 1);
            var f = f0 * MathF.Pow(f1 / f0, u);
            if (vibratoHz > 0f)
                f *= 1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            samples[from + i] += Oscillator(wave, (float)phase) * volume * Envelope(t, duration, attack);
        }

        return this;
    }

    /// <summary>Adds white noise through a one-pole low-pass whose cutoff glides from <paramref name="cut0"/> to <paramref name="cut1"/> Hz.</summary>
    public SynthBuffer Noise(float start, float duration, float cut0, float cut1, float volume, float attack = 0.002f)
    {
        var (from, to) = Span(start, duration);
        var n = to - from;
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var u = i / (float)Math.Max(1, n - 1);
            var cut = cut0 * MathF.Pow(cut1 / cut0, u);
            var a = 1f - MathF.Exp(-2f * MathF.PI * cut / SampleRate);
            lp += a * (NextNoise() - lp);
            samples[from + i] += lp * volume * Envelope(t, duration, attack);
        }

        return this;
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>; returns the samples.</summary>
    public float[] Normalize(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in samples)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
                samples[i] *= k;
        }

        return samples;
    }

    private (int From, int To) Span(float start, float duration)
    {
        var from = Math.Clamp((int)(start * SampleRate), 0, samples.Length);
        var to = Math.Clamp((int)((start + duration) * SampleRate), from, samples.Length);
        return (from, to);
    }

    // Short linear attack, then a decay that reaches silence exactly at the end (no click).
    private static float Envelope(float t, float duration, float attack)
    {
        if (attack > 0f && t < attack)
            return t / attack;
        var rest = MathF.Max(1e-4f, duration - attack);
        var d = 1f - ((t - attack) / rest);
        return d <= 0f ? 0f : d * d;
    }

    private static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 0.6f : -0.6f,
        Waveform.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Waveform.Saw => ((2f * phase) - 1f) * 0.7f,
        _ => 0f,
    };

    private float NextNoise()
    {
        // xorshift32: repeatable noise for repeatable clips
        var x = noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        noiseState = x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }
}
