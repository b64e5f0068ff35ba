
namespace Ropeway.Ui;

/// <summary>
/// Makes the game's sound registry: the named sounds that button clicks and screens play, and the two one-shot
/// templates (a rider setting off, a person arriving). The registry outlives the scene that makes it, so a scene
/// that finds one already registered in this game keeps it.
/// </summary>
public static class SoundRegistryBuilder
{
    /// <summary>The named sounds, synthesized: name, volume, pitch.</summary>
    public static readonly (string Name, float Volume, float Pitch)[] Sounds =
    [
        ("click", 0.8f, 1f),
        ("win", 0.9f, 1f),
        ("lose", 0.9f, 1f),
        ("gem", 0.8f, 1f),
        ("unlock", 0.9f, 1f),
        ("hit", 0.8f, 1f),
        ("shot", 0.6f, 1f),
        ("laser", 0.5f, 1f),
        ("boom", 0.9f, 1f),
    ];

    /// <summary>The registry of this game, made on first call.</summary>
    public static audiomanager Ensure(Game game)
    {
        var current = audiomanager.instance;
        if (current != null && !current.IsDestroyed && current.Game == game)
            return current;
        return Create(game);
    }

    /// <summary>A new registry object with its sounds and templates (registered at once).</summary>
    public static audiomanager Create(Game game)
    {
        var sounds = new sound[Sounds.Length];
        for (var i = 0; i < Sounds.Length; i++)
        {
            var (name, volume, pitch) = Sounds[i];
            sounds[i] = new sound { name = name, clip = SoundSynth.Get(name), volume = volume, pitch = pitch };
        }

        var go = game.CreateObject("audiomanager");
        return go.AddComponent(new audiomanager
        {
            sounds = sounds,
            empty = OneShot(game, "empty", "release", 0.7f),
            coin = OneShot(game, "coin", "coin", 0.8f),
        });
    }

    private static GameObject OneShot(Game game, string name, string clip, float volume)
    {
        var t = game.CreateTemplate(name);
        t.AddComponent(new AudioSource { Clip = SoundSynth.Get(clip), Volume = volume });
        t.AddComponent(new OneShotSound());
        return t;
    }
}
