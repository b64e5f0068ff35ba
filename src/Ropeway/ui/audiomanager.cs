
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

    // One source plays every rider's release: a request per rider, as a copy per rider gave, without the copies.
    private AudioSource? release;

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

    /// <summary>
    /// Plays the release sound once, as the <see cref="empty"/> template would: the player's setting (0 on, 1 off)
    /// decides the mute, any other value keeps the template's own.
    /// </summary>
    public void PlayRelease(int isMuteSound)
    {
        var template = empty.GetComponent<AudioSource>();
        if (template == null)
            return;
        release ??= GameObject.AddComponent(new AudioSource());
        release.Clip = template.Clip;
        release.Volume = template.Volume;
        release.Pitch = template.Pitch;
        release.Mute = isMuteSound is 0 or 1 ? isMuteSound == 1 : template.Mute;
        release.Play();
    }

    // Entries are plain records; a template copy must not share them (each registry gives them its own sources).
    internal override void OnCloned()
    {
        release = null;
        var copy = new sound[sounds.Length];
        for (var i = 0; i < sounds.Length; i++)
            copy[i] = sounds[i].CopyAuthored();
        sounds = copy;
    }
}
