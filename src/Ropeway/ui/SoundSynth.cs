namespace Ropeway.Ui;

/// <summary>
/// The game's sounds, synthesized in memory (the game ships no sound files). <see cref="Get"/> builds each
/// named clip once and shares it; the host loads them all at start-up (<see cref="Names"/>) and plays the
/// clips that audio sources request.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every clip this synthesizer knows, by name.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["coin", "release", "click", "win", "lose", "hit", "shot", "laser", "boom", "unlock", "gem"];

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>The shared clip of this name, synthesized on first use.</summary>
    public static AudioClip Get(string name)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var clip))
                Cache[name] = clip = Create(name);
            return clip;
        }
    }

    /// <summary>A new clip of this name (not shared).</summary>
    public static AudioClip Create(string name) => new(name, Synthesize(name), SampleRate);

    private static float[] Synthesize(string name) => name switch
    {
        // Arrival on the target: two bright notes.
        "coin" => new SynthBuffer(0.36f, SampleRate)
            .Tone(0f, 0.09f, 988f, 988f, Waveform.Square, 0.5f)
            .Tone(0.08f, 0.28f, 1319f, 1319f, Waveform.Square, 0.5f)
            .Normalize(0.7f),
        // A rider leaves the platform: an airy rising swish.
        "release" => new SynthBuffer(0.3f, SampleRate)
            .Noise(0f, 0.3f, 600f, 3500f, 1f, 0.04f)
            .Tone(0f, 0.25f, 320f, 640f, Waveform.Sine, 0.25f, 0.03f)
            .Normalize(0.5f),
        "click" => new SynthBuffer(0.05f, SampleRate)
            .Tone(0f, 0.05f, 1800f, 1200f, Waveform.Sine, 1f, 0.001f)
            .Normalize(0.5f),
        "win" => new SynthBuffer(0.9f, SampleRate)
            .Tone(0f, 0.16f, 523f, 523f, Waveform.Triangle, 0.6f)
            .Tone(0.13f, 0.16f, 659f, 659f, Waveform.Triangle, 0.6f)
            .Tone(0.26f, 0.16f, 784f, 784f, Waveform.Triangle, 0.6f)
            .Tone(0.39f, 0.5f, 1047f, 1047f, Waveform.Triangle, 0.7f, 0.01f, 5f, 0.01f)
            .Normalize(0.7f),
        "lose" => new SynthBuffer(0.95f, SampleRate)
            .Tone(0f, 0.25f, 392f, 380f, Waveform.Square, 0.4f)
            .Tone(0.22f, 0.25f, 330f, 318f, Waveform.Square, 0.4f)
            .Tone(0.44f, 0.5f, 262f, 220f, Waveform.Square, 0.45f, 0.01f, 4f, 0.02f)
            .Normalize(0.6f),
        // A rider knocked off: a thump with a slap.
        "hit" => new SynthBuffer(0.2f, SampleRate)
            .Noise(0f, 0.12f, 2500f, 400f, 0.8f)
            .Tone(0f, 0.2f, 180f, 60f, Waveform.Sine, 1f, 0.001f)
            .Normalize(0.7f),
        "shot" => new SynthBuffer(0.14f, SampleRate)
            .Tone(0f, 0.14f, 900f, 180f, Waveform.Square, 0.6f, 0.001f)
            .Noise(0f, 0.05f, 5000f, 1500f, 0.3f)
            .Normalize(0.55f),
        "laser" => new SynthBuffer(0.32f, SampleRate)
            .Tone(0f, 0.32f, 1400f, 420f, Waveform.Saw, 0.6f, 0.002f, 28f, 0.06f)
            .Normalize(0.5f),
        "boom" => new SynthBuffer(0.8f, SampleRate)
            .Noise(0f, 0.8f, 3000f, 120f, 1f, 0.001f)
            .Tone(0f, 0.6f, 110f, 35f, Waveform.Sine, 0.9f, 0.001f)
            .Normalize(0.8f),
        "unlock" => new SynthBuffer(0.7f, SampleRate)
            .Tone(0f, 0.12f, 784f, 784f, Waveform.Sine, 0.5f)
            .Tone(0.07f, 0.12f, 988f, 988f, Waveform.Sine, 0.5f)
            .Tone(0.14f, 0.12f, 1175f, 1175f, Waveform.Sine, 0.5f)
            .Tone(0.21f, 0.45f, 1568f, 1568f, Waveform.Sine, 0.6f, 0.005f, 7f, 0.015f)
            .Tone(0.21f, 0.45f, 3136f, 3136f, Waveform.Sine, 0.15f)
            .Normalize(0.65f),
        // Gems counted onto the balance: a short glassy chime.
        "gem" => new SynthBuffer(0.4f, SampleRate)
            .Tone(0f, 0.4f, 2093f, 2093f, Waveform.Sine, 0.6f, 0.002f)
            .Tone(0f, 0.3f, 3136f, 3136f, Waveform.Sine, 0.3f, 0.002f)
            .Normalize(0.55f),
        _ => throw new ArgumentException($"no synthesized sound named \"{name}\" (known: {string.Join(", ", Names)})", nameof(name)),
    };
}
