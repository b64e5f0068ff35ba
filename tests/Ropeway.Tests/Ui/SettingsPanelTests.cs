/*
 * Builds a small game around the settings node, drives it with simulated pointer taps and axis
 * keys, and checks what ends up in the preference store, the widgets, the audio volume and the
 * state dump. A test calls Build first, then Open, because the rows answer only once the node is
 * unfolded; after that Tap or Key feeds input through whole frames. Stored reads the six settings
 * back as one tuple. The open flag is read from a static member and the dump is registered
 * statically, so the shared collection keeps these classes from running side by side.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>The settings node's rows: by taps on their buttons and by keys.</summary>
[Collection("Game")]
public sealed class SettingsPanelTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder and starts
    /// from default settings. Two Build calls inside one test share it, which is how persistence is
    /// checked.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ropeway-panel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The registration is static and would outlast this test, so it is undone here.
        SettingsStateDump.Unregister();
        // Directory.Delete throws on a missing folder, hence the check first.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each call makes a new game over the same folder, so a second call reads what the first one
    /// stored. The tick at the end gives the new components one frame before a test touches them.
    /// </summary>
    private Game Build()
    {
        var game = new Game { Prefs = new PreferenceStore(folder) };
        game.Camera.Position = new Vector3(0f, 0f, -10f);
        game.CreateObject("profile").AddComponent<getInfo>();
        var canvas = game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SettingsSceneBuilder.Build(game, canvas);
        SettingsStateDump.Register();
        game.Tick(Frame);
        return game;
    }

    /// <summary>
    /// The position is worked out from the widget on each call, and press and release get a frame
    /// each so that both edges are seen. The pointer goes through the screen, so a button that is
    /// folded away is not reached.
    /// </summary>
    private static void Tap(Game game, string name)
    {
        var at = game.Ui.CanvasToScreen(game.Find(name)!.GetComponent<Widget>()!.CanvasPosition);
        game.Input.SetPointer(true, at);
        game.Tick(Frame);
        game.Input.SetPointer(false, at);
        game.Tick(Frame);
    }

    private static void Open(Game game)
    {
        Tap(game, "btnSetting");
        // Half a second of frames lets the node finish unfolding before a row is used.
        for (var i = 0; i < 30; i++)
            game.Tick(Frame);
    }

    /// <summary>
    /// Turns a key word into one axis press. Up and down share the Vertical axis and left and right
    /// the Horizontal one, told apart by sign; an unknown word throws, so a typo in a run cannot
    /// pass unnoticed.
    /// </summary>
    private static void Key(Game game, string key)
    {
        var (axis, value) = key switch
        {
            "up" => ("Vertical", 1f),
            "down" => ("Vertical", -1f),
            "left" => ("Horizontal", -1f),
            "right" => ("Horizontal", 1f),
            "enter" => ("Submit", 1f),
            "esc" => ("Cancel", 1f),
            _ => throw new ArgumentException(key),
        };
        game.Input.SetAxis(axis, value);
        game.Tick(Frame);
        // The axis returns to zero for a frame, so the same key twice in a row counts as two
        // presses.
        game.Input.SetAxis(axis, 0f);
        game.Tick(Frame);
    }

    /// <summary>
    /// Reads through PlayerSettings, so volumes arrive already limited to 0 to 10. The tuple order
    /// matches the expected values in the tests.
    /// </summary>
    private static (bool Sound, bool Music, int SoundVolume, int MusicVolume, bool Motion, bool Vibration) Stored(Game game)
    {
        var s = game.Prefs!;
        return (PlayerSettings.SoundOn(s), PlayerSettings.MusicOn(s), PlayerSettings.SoundVolume(s), PlayerSettings.MusicVolume(s), PlayerSettings.ReducedMotion(s), PlayerSettings.Vibration(s));
    }

    // Keys after the node is open; the first up or down only shows the ring, on the sound row.
    public static TheoryData<string, bool, bool, int, int, bool, bool> KeyRuns => new()
    {
        { "", true, true, 10, 7, false, true },
        { "left left left", true, true, 7, 7, false, true },
        { "right", true, true, 10, 7, false, true },
        { "enter", false, true, 10, 7, false, true },
        { "down down enter", true, false, 10, 7, false, true },
        { "down down right right right right", true, true, 10, 10, false, true },
        { "down down left left left left left left left left left", true, true, 10, 0, false, true },
        { "down down down enter", true, true, 10, 7, true, true },
        { "up up enter", true, true, 10, 7, false, false },
        { "down down down down down enter", false, true, 10, 7, false, true },
    };

    /// <summary>
    /// Left, right and enter act on the sound row at once, while up and down spend their first
    /// press on showing the ring. So "down down enter" mutes music, and five downs pass music,
    /// motion and vibration and wrap back to sound. Nine lefts on music start at 7 and stop at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyRuns))]
    public void Keys_choose_a_row_step_its_volume_and_switch_it(string keys, bool sound, bool music, int soundVolume, int musicVolume, bool motion, bool vibration)
    {
        var game = Build();
        Open(game);
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Key(game, k);
        Assert.Equal((sound, music, soundVolume, musicVolume, motion, vibration), Stored(game));
        // Holds for the muted run too: switching sound off leaves the effects volume at 10 / 10 =
        // 1.
        Assert.Equal(soundVolume / 10f, game.Audio.EffectsVolume, 3);
        var state = StateDump.Build(game)["settings"]!;
        Assert.Equal(sound, state["sound"]!.GetValue<bool>());
        Assert.Equal(musicVolume, state["musicVolume"]!.GetValue<int>());
        Assert.Equal(motion, state["reducedMotion"]!.GetValue<bool>());
        Assert.Equal(vibration, state["vibration"]!.GetValue<bool>());
        // Without keys there is no focus; one key of any kind in these runs is enough to set it.
        Assert.Equal(keys.Length > 0, state["keyFocus"] != null);
    }

    [Fact]
    public void Keys_do_nothing_while_the_node_is_folded_and_esc_folds_it()
    {
        var game = Build();
        // On an open node these keys would mute music and lower its volume to 6, so the unchanged
        // defaults show that none got through.
        foreach (var k in new[] { "down", "down", "enter", "left" })
            Key(game, k);
        Assert.Equal((true, true, 10, 7, false, true), Stored(game));
        Open(game);
        Key(game, "down");
        var ring = game.Find("focusSetting")!;
        Assert.True(ring.ActiveInHierarchy);
        Key(game, "esc");
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        // ActiveSelf shows that the ring itself was switched off, not just hidden along with a
        // folded parent.
        Assert.False(ring.ActiveSelf);
    }

    [Fact]
    public void Each_rows_button_switches_it_and_shows_it_in_words_and_by_icon()
    {
        var game = Build();
        Open(game);
        var motion = game.Find("btnMotion")!.GetComponent<UIButton>()!;
        var vibration = game.Find("btnVibration")!.GetComponent<UIButton>()!;
        var musicIcon = game.Find("iconMusic")!.GetComponent<UIImage>()!;
        Assert.Equal(("OFF", "ON", "musicOn"), (motion.Label, vibration.Label, musicIcon.Sprite!.Name));

        Tap(game, "btnMotion");
        Tap(game, "btnVibration");
        Tap(game, "btnMusic");
        Tap(game, "btnSoundDown");
        Tap(game, "btnSoundDown");
        Tap(game, "btnMusicUp");
        // Sound goes 10 to 8 in two steps and music 7 to 8 in one. Music is already off when its
        // volume is raised, so a muted row still takes volume steps.
        Assert.Equal((true, false, 8, 8, true, false), Stored(game));
        Assert.Equal(("ON", "OFF", "musicOff"), (motion.Label, vibration.Label, musicIcon.Sprite!.Name));
        Assert.Equal("8", game.Find("txtSoundVolume")!.GetComponent<UIText>()!.Text);
        Assert.Equal(0.8f, game.Find("fillMusic")!.GetComponent<UIImage>()!.FillAmount, 3);
        Assert.Equal(0.8f, game.Audio.EffectsVolume, 3);
        Assert.True(eventBtnSetting.isOpenNodeSetting, "taps on the rows keep the node open");

        // Kept: a new scene on the same profile shows the stored rows.
        var again = Build();
        // The node is not opened here, so the labels must be right from the first frame on.
        Assert.Equal("ON", again.Find("btnMotion")!.GetComponent<UIButton>()!.Label);
        Assert.Equal("musicOff", again.Find("iconMusic")!.GetComponent<UIImage>()!.Sprite!.Name);
    }

    [Fact]
    public void Volumes_stop_at_zero_and_ten_and_stored_values_out_of_range_read_as_the_nearest()
    {
        var game = Build();
        Open(game);
        for (var i = 0; i < 3; i++)
            Tap(game, "btnSoundUp");
        Assert.Equal(10, PlayerSettings.SoundVolume(game.Prefs!));
        for (var i = 0; i < 12; i++)
            Tap(game, "btnMusicDown");
        // Reads the raw key, which shows that the twelve taps from 7 stopped at 0 in the store
        // itself and not only when read.
        Assert.Equal(0, game.Prefs!.GetInt(StoredKeys.VolumeMusic));
        // Written past the buttons' own limits to reach the limit applied on reading: 99 reads as
        // 10 and -4 as 0.
        game.Prefs.SetInt(StoredKeys.VolumeSound, 99);
        game.Prefs.SetInt(StoredKeys.VolumeMusic, -4);
        Assert.Equal((10, 0), (PlayerSettings.SoundVolume(game.Prefs), PlayerSettings.MusicVolume(game.Prefs)));
    }
}
