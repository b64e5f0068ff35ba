/*
 * Builds a small settings screen by hand and checks how its node unfolds and folds, which touches
 * close it, and how the sound button changes the stored mute. Build creates the canvas, buttons,
 * colliders, guard and audio sources, wires the clicks and runs the first frame; it returns a
 * Screen, whose helpers turn presses and releases into frames. The open flag, the guard and the
 * player info are static, while each test has its own preference folder. Expected sizes come from
 * OutQuad at 60 frames a second, so a fold of 0.4 s takes 24 frames.
 */
using System.Numerics;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class SettingsNodeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Canvas positions used both to place the widgets and to touch them, so moving one moves its
    /// touches too.
    /// </summary>
    private static readonly Vector2 SettingAt = new(-210f, 420f);
    private static readonly Vector2 BgAt = new(-150f, 250f);
    /// <summary>
    /// Equal to BgAt, because the sound button sits at the centre of the background. A touch meant
    /// for the bare background must therefore be offset.
    /// </summary>
    private static readonly Vector2 SoundAt = new(-150f, 250f);
    /// <summary>
    /// A point away from all the widgets that Build places.
    /// </summary>
    private static readonly Vector2 Playfield = new(60f, -100f);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a folder of its
    /// own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ropeway-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private sealed class Screen
    {
        public required Game Game;
        public required eventBtnSetting Settings;
        public required localPositionBtn Guard;
        public required UIButton SettingButton;
        public required UIButton SoundButton;
        public required AudioSource[] Sources;
        public required Sprite On;
        public required Sprite Off;

        /// <summary>
        /// The fold is visible only in the vertical scale: 0 is folded and 1 is open.
        /// </summary>
        public float NodeScaleY => Settings.nodeSetting.Transform.LocalScale.Y;

        /// <summary>
        /// The position is set again before each frame, so calling it twice with different points
        /// moves one unbroken touch; only Lift ends it.
        /// </summary>
        public void Hold(Vector2 canvas, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Game.Input.SetPointer(true, Game.Ui.CanvasToScreen(canvas));
                Game.Tick(Frame);
            }
        }

        /// <summary>
        /// Releases where the pointer last was, so lifting does not move it.
        /// </summary>
        public void Lift(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Game.Input.SetPointer(false, Game.Input.PointerScreenPosition);
                Game.Tick(Frame);
            }
        }

        /// <summary>
        /// Takes two frames, one down and one up.
        /// </summary>
        public void Tap(Vector2 canvas)
        {
            Hold(canvas);
            Lift();
        }

        public void Idle(int frames) => Lift(frames);

        /// <summary>Down and up again between two frames, as a touchpad tap or a synthetic click arrives.</summary>
        public void InstantTap(Vector2 canvas)
        {
            // Both changes arrive before a single tick, so the game sees no frame in which the
            // pointer is down.
            Game.Input.SetPointer(true, Game.Ui.CanvasToScreen(canvas));
            Game.Input.SetPointer(false, Game.Ui.CanvasToScreen(canvas));
            Game.Tick(Frame);
        }
    }

    /// <summary>
    /// A null storedMute leaves the key unwritten; a number is stored before the player info object
    /// is created, so that it is there to be read.
    /// </summary>
    private Screen Build(int? storedMute = null, float authoredScaleY = 0f, bool withGuard = true)
    {
        var game = new Game { Prefs = new PreferenceStore(folder) };
        if (storedMute is int m)
            game.Prefs.SetInt(StoredKeys.MuteSound, m);
        game.CreateObject("getInfo").AddComponent<getInfo>();

        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var setting = Button(game, "btnSetting", canvas.Transform, SettingAt, new Vector2(90f, 90f));
        var node = game.CreateObject("nodeSetting", canvas.Transform);
        node.Transform.LocalPosition = new Vector3(-150f, 330f, 0f);
        // Only the vertical scale is varied; at 0 the node and its children are flat.
        node.Transform.LocalScale = new Vector3(1f, authoredScaleY, 1f);
        var bgGo = game.CreateObject("bgSetting", node.Transform);
        // The node stands at (-150, 330), so the local position is (0, -80), which puts the
        // background at BgAt once the node is fully open.
        bgGo.Transform.LocalPosition = new Vector3(BgAt - new Vector2(-150f, 330f), 0f);
        var bg = bgGo.AddComponent(new UIBox { Width = 220f, Height = 300f });
        var sound = Button(game, "btnSound", bgGo.Transform, Vector2.Zero, new Vector2(80f, 80f));
        // The icon lies over the sound button and must not block the pointer, or the button would
        // lose its touches.
        var icon = game.CreateObject("iconSound", sound.Transform).AddComponent(new UIImage { Width = 60f, Height = 60f, BlocksPointer = false });
        var skip = Button(game, "btnSkip", canvas.Transform, new Vector2(190f, -420f), new Vector2(120f, 70f));

        // Each of these widgets gets a collider object in the world, named after it. The sound
        // button has none.
        foreach (var w in new Widget[] { skip, setting, bg })
            game.CreateObject(w.Name + "Collider").AddComponent(new UiWorldCollider { widget = w });
        var guard = game.CreateObject("localPositionBtn").AddComponent(new localPositionBtn
        {
            btnSkip = skip.GameObject,
            btnSetting = setting.GameObject,
            bgSetting = bgGo,
        });
        // Destroying the object is not enough, as the static reference would still point to it.
        if (!withGuard)
        {
            game.Destroy(guard.GameObject);
            localPositionBtn.Instance = null;
        }

        // One source starts unmuted and the other muted, so a test can tell "set to the same
        // value" from "left alone".
        var sources = new[] { new AudioSource(), new AudioSource { Mute = true } };
        var music = game.CreateObject("music");
        foreach (var s in sources)
            music.AddComponent(s);
        var on = new Sprite("soundOn", Vector2.One, []);
        var off = new Sprite("soundOff", Vector2.One, []);
        // A third sprite, neither on nor off, shows whether the icon has been set at all.
        var authoredIcon = new Sprite("authored", Vector2.One, []);
        icon.Sprite = authoredIcon;
        var settings = game.CreateObject("eventBtnSetting").AddComponent(new eventBtnSetting
        {
            nodeSetting = node,
            audioGame = sources,
            imageIconSound = icon,
            imageSound = on,
            imageUnSound = off,
        });
        setting.AddListener(settings.eventActiveNodeSetting);
        sound.AddListener(settings.settingSound);
        // The first frame resets the open flag and applies the stored mute, so a test begins with
        // both done.
        game.Tick(Frame);
        return new Screen
        {
            Game = game,
            Settings = settings,
            Guard = guard,
            SettingButton = setting,
            SoundButton = sound,
            Sources = sources,
            On = on,
            Off = off,
        };
    }

    private static UIButton Button(Game game, string name, Transform parent, Vector2 local, Vector2 size)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(local, 0f);
        return go.AddComponent(new UIButton { Width = size.X, Height = size.Y });
    }

    /// <summary>
    /// Quadratic ease-out for t from 0 to 1: fast at first, so half the time gives 0.5 * 1.5 = 0.75
    /// of the way.
    /// </summary>
    private static float OutQuad(float t) => t * (2f - t);

    [Fact]
    public void The_flag_starts_false_whatever_the_node_was_authored_with()
    {
        // The flag is static and could be left over from an earlier screen, so it is set to true
        // on purpose; the first frame in Build must clear it.
        eventBtnSetting.isOpenNodeSetting = true;
        var s = Build(authoredScaleY: 1f);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        // Only the flag is reset, and the authored scale stays.
        Assert.Equal(1f, s.NodeScaleY);
    }

    [Fact]
    public void The_button_unfolds_the_node_over_its_time_with_a_quadratic_ease_out_and_folds_it_back()
    {
        var s = Build();
        // The press alone changes nothing; the click comes with the release.
        s.Hold(SettingAt);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        s.Lift();
        // The flag turns with the click, before the node has grown.
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        // A tween moves from the frame after the click: sample i is taken i frames later.
        var samples = new List<float>();
        // Sample 0 is read right after the release, before the tween has moved, and the last of
        // the 31 samples lies past the end of the fold.
        for (var i = 0; i <= 30; i++)
        {
            samples.Add(s.NodeScaleY);
            s.Idle(1);
        }

        // At i = 12, 0.2 s have passed, t is 0.5 and the expected scale is 0.75; at i = 24 it
        // reaches 1. The comparison is to three decimals.
        for (var i = 0; i <= 24; i++)
            Assert.Equal(OutQuad(MathF.Min(1f, i * Frame / eventBtnSetting.FoldSeconds)), samples[i], 3);
        Assert.Equal(1f, samples[^1]);

        s.Tap(SettingAt);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        s.Idle(12);
        // Folding runs the same curve backwards: halfway through the time 0.25 of the height is
        // left.
        Assert.Equal(1f - OutQuad(12 * Frame / 0.4f), s.NodeScaleY, 3);
        // 12 and 13 frames make 25, one more than the fold needs.
        s.Idle(13);
        Assert.Equal(0f, s.NodeScaleY);
    }

    [Fact]
    public void A_touch_on_the_playfield_closes_an_open_node_in_the_first_frame_of_the_press()
    {
        var s = Build();
        s.Tap(SettingAt);
        s.Idle(30);
        // Unlike the button, which waits for the release, a touch outside closes the node on its
        // first frame.
        s.Hold(Playfield);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        // These 12 frames follow the one that closed the node, so the fold is halfway through its
        // time.
        s.Hold(Playfield, 12);
        Assert.Equal(1f - OutQuad(12 * Frame / 0.4f), s.NodeScaleY, 3);
        s.Hold(Playfield, 20);
        Assert.Equal(0f, s.NodeScaleY);
    }

    [Fact]
    public void Instant_taps_close_the_node_from_the_playfield_but_not_from_its_background_and_the_button_toggles_once()
    {
        var s = Build();
        s.InstantTap(SettingAt);
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        s.Idle(30);
        // 100 above the centre is still on the background, which is 300 high, but clear of the
        // sound button, which is 80 high.
        s.InstantTap(BgAt + new Vector2(0f, 100f));
        s.Idle(30);
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        Assert.Equal(1f, s.NodeScaleY);

        s.InstantTap(Playfield);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        s.Idle(30);
        Assert.Equal(0f, s.NodeScaleY);

        s.InstantTap(SettingAt);
        s.Idle(30);
        // With the node open, this tap could count both as a touch that closes and as a click that
        // toggles; acting on both would open it again.
        s.InstantTap(SettingAt);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        s.Idle(30);
        Assert.Equal(0f, s.NodeScaleY);
    }

    [Fact]
    public void An_open_node_in_a_screen_without_the_button_guard_says_so_instead_of_never_folding()
    {
        var s = Build(withGuard: false);
        s.Tap(SettingAt);
        s.Idle(30);
        // The exception comes out of the tick itself, in the first frame of the touch.
        var e = Assert.Throws<InvalidOperationException>(() => s.Hold(Playfield));
        Assert.Contains("localPositionBtn", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_touch_that_stays_on_the_background_keeps_the_node_open_even_when_moved_off_it()
    {
        var s = Build();
        s.Tap(SettingAt);
        s.Idle(30);
        // The touch starts on the background and moves to the playfield without a release, so
        // where it began decides, and neither the move nor the lift closes the node.
        s.Hold(BgAt + new Vector2(0f, 100f), 5);
        s.Hold(Playfield, 5);
        s.Lift();
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        Assert.Equal(1f, s.NodeScaleY);
    }

    [Fact]
    public void A_touch_on_the_settings_button_while_open_leaves_the_closing_idle_and_its_click_closes()
    {
        var s = Build();
        s.Tap(SettingAt);
        s.Idle(30);
        // Held for 20 frames without a release: if the press were taken as an outside touch, the
        // node would already be folding.
        s.Hold(SettingAt, 20);
        Assert.True(eventBtnSetting.isOpenNodeSetting);
        Assert.Equal(1f, s.NodeScaleY);
        s.Lift();
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        s.Idle(30);
        Assert.Equal(0f, s.NodeScaleY);
    }

    [Fact]
    public void A_touch_elsewhere_while_opening_closes_it_from_where_it_got()
    {
        var s = Build();
        s.Tap(SettingAt);
        // Five frames are 0.083 s, t is about 0.21 and the scale about 0.37, so the node is caught
        // while growing.
        s.Idle(5);
        var partial = s.NodeScaleY;
        Assert.InRange(partial, 0.1f, 0.9f);
        s.Hold(Playfield);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        // The flag turns in the frame of the touch, and one more frame lets the scale drop below
        // where it stood.
        s.Hold(Playfield);
        Assert.True(s.NodeScaleY < partial);
        s.Hold(Playfield, 30);
        Assert.Equal(0f, s.NodeScaleY);
    }

    [Fact]
    public void Two_sound_toggles_store_one_then_zero_and_swap_icon_and_mute_both_ways()
    {
        var s = Build(storedMute: 0);
        var info = getInfo.InstanceInfoPlayer!;
        Assert.All(s.Sources, src => Assert.False(src.Mute));
        Assert.Same(s.On, s.Settings.imageIconSound.Sprite);

        // A folded node is flat, so the sound button can be tapped only once the node is open.
        s.Tap(SettingAt);
        s.Idle(30);
        s.Tap(SoundAt);
        Assert.Equal(1, s.Game.Prefs!.GetInt(StoredKeys.MuteSound));
        Assert.Equal(1, info.isMuteSound);
        Assert.All(s.Sources, src => Assert.True(src.Mute));
        Assert.Same(s.Off, s.Settings.imageIconSound.Sprite);
        // A second store opened on the same folder reads 1, so the toggle has already been saved
        // to disk and not just kept in memory.
        Assert.Equal(1, new PreferenceStore(folder).GetInt(StoredKeys.MuteSound));

        // The second tap must undo the first in all places: store, player info, sources and icon.
        s.Tap(SoundAt);
        Assert.Equal(0, s.Game.Prefs!.GetInt(StoredKeys.MuteSound));
        Assert.Equal(0, info.isMuteSound);
        Assert.All(s.Sources, src => Assert.False(src.Mute));
        Assert.Same(s.On, s.Settings.imageIconSound.Sprite);
        // Tapping inside the node does not fold it.
        Assert.True(eventBtnSetting.isOpenNodeSetting);
    }

    /// <summary>
    /// 0 unmutes and 1 mutes both sources, whatever they were authored with. 7 is neither, so the
    /// sources keep their false and true and the icon stays the authored one.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, "soundOn")]
    [InlineData(1, true, true, "soundOff")]
    [InlineData(7, false, true, "authored")]
    public void The_stored_mute_is_applied_at_the_first_frame(int stored, bool firstMuted, bool secondMuted, string icon)
    {
        var s = Build(storedMute: stored);
        Assert.Equal(firstMuted, s.Sources[0].Mute);
        Assert.Equal(secondMuted, s.Sources[1].Mute);
        Assert.Equal(icon, s.Settings.imageIconSound.Sprite!.Name);
    }

    [Fact]
    public void An_unknown_stored_mute_makes_the_toggle_do_nothing()
    {
        var s = Build(storedMute: 7);
        // Called directly, without opening the node. With a stored 7 the toggle has no opposite
        // value to go to, so the store, the player info, the source and the icon must all stay as
        // they are.
        s.Settings.settingSound();
        Assert.Equal(7, s.Game.Prefs!.GetInt(StoredKeys.MuteSound));
        Assert.Equal(7, getInfo.InstanceInfoPlayer!.isMuteSound);
        Assert.False(s.Sources[0].Mute);
        Assert.Equal("authored", s.Settings.imageIconSound.Sprite!.Name);
    }
}
