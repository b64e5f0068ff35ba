
namespace Ropeway.Ui;

/// <summary>
/// The sound registry: named sounds, each on its own audio source, and the two one-shot templates that riders and
/// arrivals copy into the scene. Registered when created and kept across scene loads.
/// </summary>
public sealed class audiomanager : Behaviour
{
    /// <summary>The registered registry; a later-created one replaces it.</summary>
    public static audiomanager? instance;

    /// <summary>The one-shot sound played where a rider starts moving.</summary>
    public GameObject empty = null!;

    /// <summary>The one-shot sound played when a person arrives on the target.</summary>
    public GameObject coin = null!;

    /// <summary>The named sounds, in lookup order.</summary>
    public sound[] sounds = [];

    // One source plays every rider's release, another every arrival: a request each, as a copy each gave, without
    // the copies (a crowd of thousands let go or arriving together made as many objects).
    private AudioSource? release;
    private AudioSource? arrival;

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
    public void PlayRelease(int isMuteSound) => PlayOnce(empty, ref release, isMuteSound);

    /// <summary>Plays the arrival sound once, as the <see cref="coin"/> template would, under the same mute rule.</summary>
    public void PlayArrival(int isMuteSound) => PlayOnce(coin, ref arrival, isMuteSound);

    private void PlayOnce(GameObject template, ref AudioSource? shared, int isMuteSound)
    {
        var source = template.GetComponent<AudioSource>();
        if (source == null)
            return;
        shared ??= GameObject.AddComponent(new AudioSource());
        shared.Clip = source.Clip;
        shared.Volume = source.Volume;
        shared.Pitch = source.Pitch;
        shared.Mute = isMuteSound is 0 or 1 ? isMuteSound == 1 : source.Mute;
        shared.Play();
    }

    // Entries are plain records; a template copy must not share them (each registry gives them its own sources).
    internal override void OnCloned()
    {
        release = null;
        arrival = null;
        var copy = new sound[sounds.Length];
        for (var i = 0; i < sounds.Length; i++)
            copy[i] = sounds[i].CopyAuthored();
        sounds = copy;
    }
}
