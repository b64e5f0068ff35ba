
namespace Ropeway.Ui;

/// <summary>
/// The sound registry: named sounds, each on its own audio source, and the two one-shot templates that riders and
/// arrivals copy into the scene. Registered when created and kept across scene loads.
/// </summary>
public sealed class audiomanager : Behaviour
{
    /// <summary>The registered registry; a later-created one replaces it.</summary>
    public static audiomanager? instance;

    /// <summary>One-shot sound copied where a rider starts moving.</summary>
    public GameObject empty = null!;

    /// <summary>One-shot sound copied when a person arrives on the target.</summary>
    public GameObject coin = null!;

    /// <summary>The named sounds, in lookup order.</summary>
    public sound[] sounds = [];

    protected internal override void Awake()
    {
        instance = this;
        Game.KeepAcrossScenes(GameObject);
        foreach (var s in sounds)
        {
            s.source = GameObject.AddComponent(new AudioSource { Clip = s.clip, Volume = s.volume, Pitch = s.pitch });
        }
    }

    /// <summary>Starts the source of the first entry named exactly <paramref name="name"/>; no match plays nothing.</summary>
    public void Play(string name)
    {
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, name, StringComparison.Ordinal))
            {
                s.source?.Play();
                return;
            }
        }
    }

    // Entries are plain records; a template copy must not share them (each registry gives them its own sources).
    internal override void OnCloned()
    {
        var copy = new sound[sounds.Length];
        for (var i = 0; i < sounds.Length; i++)
            copy[i] = sounds[i].CopyAuthored();
        sounds = copy;
    }
}
