/*
 * Checks the sound registry component inside a bare Game: one audio source per entry, look-up by
 * name, the mute rule of the two one-shot sounds, and what happens on a scene switch or a copy.
 * Each test builds its own Game, adds the registry through MakeRegistry or a template, then reads
 * results from the entries' play counts and from game.Audio.Pending. The static
 * audiomanager.instance is shared between tests, so the class joins the "Game" collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class SoundRegistryTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// At 1000 samples a second the default 0.25 s gives 250 samples. They stay zero because these
    /// tests compare clips and settings, not what is heard.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 0.25f) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The entries are set before AddComponent, since callers read each entry's source straight
    /// after this returns, without a tick. With no sounds given the array is empty, not null.
    /// </summary>
    private static audiomanager MakeRegistry(Game game, params sound[] sounds)
    {
        var go = game.CreateObject("audiomanager");
        return go.AddComponent(new audiomanager { sounds = sounds });
    }

    [Fact]
    public void Each_entry_gets_its_own_source_with_the_entry_settings_on_the_registry_object()
    {
        var game = new Game();
        // The two entries differ in clip, volume and pitch, so settings swapped between sources
        // would fail the comparisons below.
        var a = new sound { name = "tap", clip = Clip("tap"), volume = 0.3f, pitch = 2.5f };
        var b = new sound { name = "win", clip = Clip("win"), volume = 0.9f, pitch = 0.1f };
        var registry = MakeRegistry(game, a, b);

        Assert.NotNull(a.source);
        Assert.NotNull(b.source);
        Assert.NotSame(a.source, b.source);
        Assert.Same(registry.GameObject, a.source!.GameObject);
        Assert.Same(registry.GameObject, b.source!.GameObject);
        Assert.Equal((a.clip, 0.3f, 2.5f), (a.source.Clip, a.source.Volume, a.source.Pitch));
        Assert.Equal((b.clip, 0.9f, 0.1f), (b.source.Clip, b.source.Volume, b.source.Pitch));
    }

    [Fact]
    public void Registration_happens_at_creation_and_a_later_registry_replaces_the_earlier_without_removing_it()
    {
        var game = new Game();
        var first = MakeRegistry(game);
        Assert.Same(first, audiomanager.instance);
        var second = MakeRegistry(game);
        Assert.Same(second, audiomanager.instance);
        // A frame passes first, so that a destruction put off until the tick would also be
        // noticed.
        game.Tick(Frame);
        Assert.False(first.IsDestroyed);
        Assert.True(first.GameObject.InScene);
    }

    /// <summary>
    /// The number is the index of the entry that must play, or -1 for none. "hit" occurs twice and
    /// picks index 0; "Hit" differs by case and picks 2; a prefix and a trailing space match
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("hit", 0)]
    [InlineData("Hit", 2)]
    [InlineData("miss", -1)]
    [InlineData("hi", -1)]
    [InlineData("Hit ", -1)]
    public void Play_starts_the_first_entry_with_exactly_that_name(string name, int expected)
    {
        var game = new Game();
        sound[] sounds =
        [
            new sound { name = "hit", clip = Clip("a") },
            new sound { name = "hit", clip = Clip("b") },
            new sound { name = "Hit", clip = Clip("c") },
        ];
        MakeRegistry(game, sounds).Play(name);

        for (var i = 0; i < sounds.Length; i++)
            Assert.Equal(i == expected ? 1 : 0, sounds[i].source!.PlayCount);
        // Counting the requests as well shows that an unknown name plays nothing by any other
        // route.
        Assert.Equal(expected >= 0 ? 1 : 0, game.Audio.Pending.Count);
    }

    // The release and the arrival sound: the player's setting (0 on, 1 off) decides, any other value keeps the
    // template's own mute; each play is one request with the template's clip, volume and pitch, and nothing is copied.
    [Theory]
    [InlineData(true, 0, true, 1)]
    [InlineData(true, 1, false, 0)]
    [InlineData(true, 2, true, 0)]
    [InlineData(true, 2, false, 1)]
    [InlineData(false, 0, true, 1)]
    [InlineData(false, 1, false, 0)]
    [InlineData(false, 2, true, 0)]
    [InlineData(false, 2, false, 1)]
    public void A_one_shot_sound_is_one_request_under_the_mute_rule_and_copies_nothing(bool arrival, int isMuteSound, bool authoredMute, int requests)
    {
        var game = new Game();
        var registry = MakeRegistry(game);
        var release = game.CreateTemplate("empty");
        // The authored mute goes only on the template under test, and the two templates differ in
        // clip, volume and pitch, so playing the wrong one gives an unequal request.
        release.AddComponent(new AudioSource { Clip = Clip("release"), Volume = 0.4f, Pitch = 1.5f, Mute = !arrival && authoredMute });
        var coin = game.CreateTemplate("coin");
        coin.AddComponent(new AudioSource { Clip = Clip("coin"), Volume = 0.7f, Pitch = 0.8f, Mute = arrival && authoredMute });
        registry.empty = release;
        registry.coin = coin;
        // Counted after the templates exist, so any growth would come from the plays alone.
        var objects = game.Roots.Count;

        for (var i = 0; i < 3; i++)
        {
            if (arrival)
                registry.PlayArrival(isMuteSound);
            else
                registry.PlayRelease(isMuteSound);
        }

        // The expected request is built afresh, so the comparison is by value. Three plays must
        // give three equal requests, or an empty list when the rule mutes them.
        var expected = arrival ? new AudioPlayRequest(coin.GetComponent<AudioSource>()!.Clip!, 0.7f, 0.8f) : new AudioPlayRequest(release.GetComponent<AudioSource>()!.Clip!, 0.4f, 1.5f);
        Assert.Equal(Enumerable.Repeat(expected, 3 * requests), game.Audio.Pending);
        Assert.Equal(objects, game.Roots.Count);
        // The registry object holds exactly one source with this clip, even after three plays and
        // even when muted.
        Assert.Single(registry.GameObject.Components.OfType<AudioSource>(), s => s.Clip == expected.Clip);
    }

    [Fact]
    public void The_registry_survives_a_scene_switch_with_its_sources()
    {
        var game = new Game();
        game.Scenes.Register("a", g => MakeRegistry(g, new sound { name = "x", clip = Clip("x") }));
        game.Scenes.Register("b", g => g.CreateObject("other"));
        game.Scenes.Load("a");
        // Loading "a" has already run its builder, so the static instance points to that scene's
        // registry.
        var registry = audiomanager.instance!;

        game.Scenes.Load("b");
        game.Tick(Frame);

        Assert.False(registry.IsDestroyed);
        Assert.Contains(registry.GameObject, game.Roots);
        // Playing after the switch shows that the entry's source still works, not just that the
        // object was kept.
        registry.Play("x");
        Assert.Equal(1, registry.sounds[0].source!.PlayCount);
    }

    [Fact]
    public void A_copied_registry_owns_fresh_entries_and_leaves_the_template_untouched()
    {
        var game = new Game();
        var template = game.CreateTemplate("registry");
        var authored = new sound { name = "x", clip = Clip("x"), volume = 0.5f };
        template.AddComponent(new audiomanager { sounds = [authored] });

        var copy = game.Instantiate(template).GetComponent<audiomanager>()!;
        var again = game.Instantiate(template).GetComponent<audiomanager>()!;

        // A component on a template gets no sources, and making copies does not write any back
        // into the authored entry.
        Assert.Null(authored.source);
        Assert.NotSame(authored, copy.sounds[0]);
        // Two copies of one template must not share a source, or playing on one would count on the
        // other.
        Assert.NotSame(copy.sounds[0].source, again.sounds[0].source);
        Assert.Same(copy.GameObject, copy.sounds[0].source!.GameObject);
        Assert.Equal(0.5f, copy.sounds[0].source!.Volume);
    }
}
