namespace Ropeway.Engine.Audio;

/// <summary>A sound as mono PCM samples in [-1, 1], built in memory.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Host-side handle (a loaded sound), set by the host once.</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => Name;
}
