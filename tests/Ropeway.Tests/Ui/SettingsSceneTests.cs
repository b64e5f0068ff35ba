/*
 * Taps the buttons of a built settings scene and checks the guard flags, the open state of the
 * node, the muting of the sound sources and the lifetime of the sound registry. Build sets up the
 * game and returns it with the settings component, Tap presses and releases a named button over
 * two frames, and Idle passes time for the node to unfold. The guard, the registry and the open
 * flag are reached through static members that a new Build is expected to renew, so tests must
 * fetch them after Build.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class SettingsSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Unique for each test case, so a mute stored by one test cannot silence another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ropeway-scene-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SettingsStateDump.Unregister();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns the settings component as well, since its audioGame array is compared with the
    /// registry. Everything is built before the one tick, so the components share their first
    /// frame.
    /// </summary>
    private (Game Game, eventBtnSetting Settings) Build()
    {
        var game = new Game { Prefs = new PreferenceStore(folder) };
        game.Camera.Position = new Vector3(0f, 0f, -10f);
        game.CreateObject("profile").AddComponent<getInfo>();
        var canvas = game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var settings = SettingsSceneBuilder.Build(game, canvas);
        SettingsStateDump.Register();
        game.Tick(Frame);
        return (game, settings);
    }

    private static void Tap(Game game, string name)
    {
        var at = game.Ui.CanvasToScreen(game.Find(name)!.GetComponent<Widget>()!.CanvasPosition);
        game.Input.SetPointer(true, at);
        game.Tick(Frame);
        game.Input.SetPointer(false, at);
        game.Tick(Frame);
    }

    /// <summary>
    /// At 60 frames a second, 30 frames are half a second.
    /// </summary>
    private static void Idle(Game game, int frames)
    {
        for (var i = 0; i < frames; i++)
            game.Tick(Frame);
    }

    [Fact]
    public void Pressing_the_real_buttons_sets_the_guard_flags_and_drives_the_node_and_the_sound()
    {
        var (game, settings) = Build();
        var guard = localPositionBtn.Instance!;

        Tap(game, "btnSkip");
        // The tuple checks all three flags together: each tap must set its own and clear the one
        // set before.
        Assert.Equal((true, false, false), (guard.isBtnSkip, guard.isBtnSetting, guard.isBgSetting));

        Tap(game, "btnSetting");
        Assert.Equal((false, true, false), (guard.isBtnSkip, guard.isBtnSetting, guard.isBgSetting));
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        // The sound button can be tapped only after the node has unfolded.
        Idle(game, 30);

        Tap(game, "btnSound");
        Assert.Equal((false, false, true), (guard.isBtnSkip, guard.isBtnSetting, guard.isBgSetting));
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        // The key stores muting, not sound: 1 is silent and 0 is audible.
        Assert.Equal(1, game.Prefs!.GetInt(StoredKeys.MuteSound));
        Assert.All(settings.audioGame, s => Assert.True(s.Mute));
        // Assert.All also passes on an empty array, so the length check makes sure each registered
        // sound has its source in the array.
        Assert.Equal(audiomanager.instance!.sounds.Length, settings.audioGame.Length);

        var state = StateDump.Build(game)["settings"]!;
        Assert.True(state["isOpenNodeSetting"]!.GetValue<bool>());
        Assert.True(state["isBgSetting"]!.GetValue<bool>());
        Assert.False(state["isBtnSetting"]!.GetValue<bool>());
    }

    [Fact]
    public void The_sound_toggle_cannot_be_reached_while_the_node_is_folded()
    {
        var (game, _) = Build();
        // No tap on btnSetting comes first. Both the stored mute and the background flag must stay
        // untouched, so the tap landed on neither.
        Tap(game, "btnSound");
        Assert.Equal(0, game.Prefs!.GetInt(StoredKeys.MuteSound));
        Assert.False(localPositionBtn.Instance!.isBgSetting);
    }

    [Fact]
    public void The_button_clicks_play_the_click_sound_and_a_muted_game_stays_silent()
    {
        var (game, _) = Build();
        var click = audiomanager.instance!.sounds.First(s => s.name == "click").source!;
        Tap(game, "btnSetting");
        Assert.Equal(1, click.PlayCount);
        Idle(game, 30);
        Tap(game, "btnSound");
        // Counted after the muting tap, so a click played by that tap itself does not matter; only
        // the next one must add nothing.
        var before = game.Audio.TotalPlayed;
        Tap(game, "btnSetting");
        Assert.Equal(before, game.Audio.TotalPlayed);
    }

    [Fact]
    public void A_second_levels_scene_keeps_the_one_registry()
    {
        var (game, _) = Build();
        var registry = audiomanager.instance!;
        // Asking again for the same game returns the existing registry, while another game gets
        // its own. Reusing one across games would tie sounds to the wrong audio.
        Assert.Same(registry, SoundRegistryBuilder.Ensure(game));
        Assert.NotSame(registry, SoundRegistryBuilder.Ensure(new Game()));
    }
}
