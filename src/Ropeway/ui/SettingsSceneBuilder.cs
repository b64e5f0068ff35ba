using System.Numerics;

namespace Ropeway.Ui;

/// <summary>
/// Adds the settings corner and the skip button to the levels scene: the settings button "btnSetting", the node
/// "nodeSetting" that unfolds under it with its background "bgSetting" and the sound toggle "btnSound", the skip
/// button "btnSkip", the world colliders of the three guarded widgets, the button guard and the settings behaviour.
/// The sound registry is made here when the game has none yet.
/// </summary>
/// <remarks>
/// Creation order is frame order: the colliders are placed before the guard queries at the pointer, and the guard
/// records a new touch before the settings behaviour reads its flags, so both see a touch from its first frame.
/// Call it after the profile is created (the settings read it at their first frame).
/// </remarks>
public static class SettingsSceneBuilder
{
    public static readonly Vector2 SettingAt = new(-215f, 418f);
    public static readonly Vector2 SkipAt = new(196f, -392f);

    /// <summary>Where the node hangs from (its top edge, under the settings button); it folds up towards here.</summary>
    public static readonly Vector2 NodeAt = new(-212f, 372f);

    /// <summary>The node's background, from the node's origin, and its size (canvas units).</summary>
    public static readonly Vector2 PanelAt = new(150f, -200f);

    public static readonly Vector2 PanelSize = new(400f, 400f);

    /// <summary>Height of each row inside the background: sound, music, reduced motion, vibration.</summary>
    public static readonly float[] RowY = [104f, 34f, -36f, -106f];

    private static readonly Color ButtonBlue = Color.FromHex("#3d8bfd");
    private static readonly Color SkipPink = Color.FromHex("#ff6f91");

    public static eventBtnSetting Build(Game game, GameObject canvas)
    {
        var registry = SoundRegistryBuilder.Ensure(game);

        var setting = Button(game, canvas.Transform, "btnSetting", SettingAt, new Vector2(76f, 76f), ButtonBlue);
        setting.Icon = SettingsArt.Gear();

        var node = game.CreateObject("nodeSetting", canvas.Transform);
        node.Transform.LocalPosition = new Vector3(NodeAt, 0f);
        node.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        var bgGo = game.CreateObject("bgSetting", node.Transform);
        bgGo.Transform.LocalPosition = new Vector3(PanelAt, 0f);
        var bg = bgGo.AddComponent(new UIBox { Width = PanelSize.X, Height = PanelSize.Y, CornerRadius = 20f, Color = new Color(0.1f, 0.12f, 0.2f, 0.96f) });
        Label(game, bgGo, "txtSettings", new Vector2(0f, 166f), 26f, 300f, "SETTINGS", TextAlign.Center);

        // Row 0: the effects, with the original sound toggle.
        Label(game, bgGo, "txtSound", new Vector2(-178f, RowY[0]), 20f, 110f, "SOUND", TextAlign.Left);
        var soundButton = Button(game, bgGo.Transform, "btnSound", new Vector2(-12f, RowY[0]), new Vector2(60f, 54f), ButtonBlue);
        var iconGo = game.CreateObject("iconSound", soundButton.Transform);
        var on = SettingsArt.SoundOn();
        var icon = iconGo.AddComponent(new UIImage { Sprite = on, Width = 42f, Height = 42f, BlocksPointer = false });
        var (soundDown, soundBar, soundValue, soundUp) = VolumeControls(game, bgGo, "Sound", RowY[0]);

        Label(game, bgGo, "txtMusic", new Vector2(-178f, RowY[1]), 20f, 110f, "MUSIC", TextAlign.Left);
        var musicButton = Button(game, bgGo.Transform, "btnMusic", new Vector2(-12f, RowY[1]), new Vector2(60f, 54f), ButtonBlue);
        var musicOn = SettingsArt.MusicOn();
        var musicIcon = game.CreateObject("iconMusic", musicButton.Transform)
            .AddComponent(new UIImage { Sprite = musicOn, Width = 42f, Height = 42f, BlocksPointer = false });
        var (musicDown, musicBar, musicValue, musicUp) = VolumeControls(game, bgGo, "Music", RowY[1]);

        Label(game, bgGo, "txtMotion", new Vector2(-178f, RowY[2]), 20f, 230f, "REDUCED MOTION", TextAlign.Left);
        var motion = Button(game, bgGo.Transform, "btnMotion", new Vector2(128f, RowY[2]), new Vector2(96f, 50f), ButtonBlue);
        motion.FontSize = 22f;
        Label(game, bgGo, "txtVibration", new Vector2(-178f, RowY[3]), 20f, 230f, "VIBRATION", TextAlign.Left);
        var vibration = Button(game, bgGo.Transform, "btnVibration", new Vector2(128f, RowY[3]), new Vector2(96f, 50f), ButtonBlue);
        vibration.FontSize = 22f;
        Label(game, bgGo, "txtSettingKeys", new Vector2(0f, -172f), 15f, 380f, "ARROWS CHOOSE  -  ENTER SWITCHES  -  ESC CLOSES", TextAlign.Center);

        var ringGo = game.CreateObject("focusSetting", bgGo.Transform);
        ringGo.Transform.LocalPosition = new Vector3(0f, RowY[0], 0f);
        var ring = ringGo.AddComponent(new UIBox
        {
            Width = PanelSize.X - 16f,
            Height = 66f,
            CornerRadius = 14f,
            Color = new Color(1f, 1f, 1f, 0.08f),
            BorderColor = Color.FromHex("#ffd84d"),
            BorderWidth = 4f,
            BlocksPointer = false,
        });
        ringGo.SetActive(false);

        var skip = Button(game, canvas.Transform, "btnSkip", SkipAt, new Vector2(112f, 84f), SkipPink);
        skip.Icon = SettingsArt.Skip();
        skip.Label = "SKIP";
        skip.FontSize = 22f;

        foreach (var w in new Widget[] { skip, setting, bg })
            game.CreateObject(w.Name + "Collider").AddComponent(new UiWorldCollider { widget = w });

        game.CreateObject("localPositionBtn").AddComponent(new localPositionBtn
        {
            btnSkip = skip.GameObject,
            btnSetting = setting.GameObject,
            bgSetting = bgGo,
        });

        var sources = new AudioSource[registry.sounds.Length];
        for (var i = 0; i < sources.Length; i++)
            sources[i] = registry.sounds[i].source!;
        var settings = game.CreateObject("eventBtnSetting").AddComponent(new eventBtnSetting
        {
            nodeSetting = node,
            audioGame = sources,
            imageIconSound = icon,
            imageSound = on,
            imageUnSound = SettingsArt.SoundOff(),
        });

        setting.AddListener(() => registry.Play("click"));
        setting.AddListener(settings.eventActiveNodeSetting);
        soundButton.AddListener(() => registry.Play("click"));
        soundButton.AddListener(settings.settingSound);

        var panel = game.CreateObject("settingsPanel").AddComponent(new SettingsPanel
        {
            settings = settings,
            soundBar = soundBar,
            soundValue = soundValue,
            musicBar = musicBar,
            musicValue = musicValue,
            musicIcon = musicIcon,
            musicOn = musicOn,
            musicOff = SettingsArt.MusicOff(),
            motionButton = motion,
            vibrationButton = vibration,
            focusRing = ring,
            rowY = RowY,
        });
        soundButton.AddListener(panel.Refresh);
        musicButton.AddListener(() => panel.Switch(SettingsPanel.RowMusic));
        motion.AddListener(() => panel.Switch(SettingsPanel.RowMotion));
        vibration.AddListener(() => panel.Switch(SettingsPanel.RowVibration));
        soundDown.AddListener(() => panel.Step(SettingsPanel.RowSound, -1));
        soundUp.AddListener(() => panel.Step(SettingsPanel.RowSound, 1));
        musicDown.AddListener(() => panel.Step(SettingsPanel.RowMusic, -1));
        musicUp.AddListener(() => panel.Step(SettingsPanel.RowMusic, 1));
        game.CreateObject("cancelKey").AddComponent(new CancelKey { settings = settings });

        return settings;
    }

    // Minus, a bar filled to the volume with its number, plus.
    private static (UIButton Down, UIImage Bar, UIText Value, UIButton Up) VolumeControls(Game game, GameObject bg, string what, float y)
    {
        var down = Button(game, bg.Transform, "btn" + what + "Down", new Vector2(46f, y), new Vector2(40f, 40f), ButtonBlue);
        down.Label = "-";
        down.FontSize = 28f;
        var track = game.CreateObject("bar" + what, bg.Transform);
        track.Transform.LocalPosition = new Vector3(104f, y, 0f);
        track.AddComponent(new UIBox { Width = 64f, Height = 30f, CornerRadius = 6f, Color = new Color(0f, 0f, 0f, 0.45f), BorderColor = new Color(1f, 1f, 1f, 0.6f), BorderWidth = 2f, BlocksPointer = false });
        var fill = game.CreateObject("fill" + what, track.Transform);
        var bar = fill.AddComponent(new UIImage { Width = 58f, Height = 24f, Color = Color.FromHex("#ffd84d"), BlocksPointer = false });
        var value = Label(game, track, "txt" + what + "Volume", Vector2.Zero, 18f, 60f, "10", TextAlign.Center);
        var up = Button(game, bg.Transform, "btn" + what + "Up", new Vector2(162f, y), new Vector2(40f, 40f), ButtonBlue);
        up.Label = "+";
        up.FontSize = 28f;
        return (down, bar, value, up);
    }

    private static UIText Label(Game game, GameObject parent, string name, Vector2 at, float size, float width, string text, TextAlign align)
    {
        var go = game.CreateObject(name, parent.Transform);
        // A left-aligned label starts at its x.
        go.Transform.LocalPosition = new Vector3(align == TextAlign.Left ? at.X + (width / 2f) : at.X, at.Y, 0f);
        return go.AddComponent(new UIText { Text = text, FontSize = size, Width = width, Height = size * 1.4f, Align = align });
    }

    private static UIButton Button(Game game, Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIButton { Width = size.X, Height = size.Y, Color = color, CornerRadius = 18f });
    }
}
