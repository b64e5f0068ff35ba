
namespace Ropeway.Ui;

/// <summary>One named sound of the registry. The registry owns its entries; a copy of the registry copies them.</summary>
public sealed class sound
{
    /// <summary>Lookup key of <see cref="audiomanager.Play"/>, compared ordinally.</summary>
    public string name = "";

    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>0.1 to 3.</summary>
    public float pitch = 1f;

    /// <summary>The entry's own audio source, made when the registry is created.</summary>
    public AudioSource? source;

    /// <summary>A fresh entry with the same authored values and no source yet.</summary>
    public sound CopyAuthored() => new() { name = name, clip = clip, volume = volume, pitch = pitch };
}
