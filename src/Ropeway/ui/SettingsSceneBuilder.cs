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
        bgGo.Transform.LocalPosition = new Vector3(0f, -84f, 0f);
        var bg = bgGo.AddComponent(new UIBox { Width = 108f, Height = 160f, CornerRadius = 20f });
        var label = game.CreateObject("txtSound", bgGo.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 52f, 0f);
        label.AddComponent(new UIText { Text = "SOUND", FontSize = 22f, Width = 110f, Height = 30f });
        var soundButton = Button(game, bgGo.Transform, "btnSound", new Vector2(0f, -18f), new Vector2(84f, 84f), ButtonBlue);
        var iconGo = game.CreateObject("iconSound", soundButton.Transform);
        var on = SettingsArt.SoundOn();
        var icon = iconGo.AddComponent(new UIImage { Sprite = on, Width = 56f, Height = 56f, BlocksPointer = false });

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
        game.CreateObject("cancelKey").AddComponent(new CancelKey { settings = settings });

        return settings;
    }

    private static UIButton Button(Game game, Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIButton { Width = size.X, Height = size.Y, Color = color, CornerRadius = 18f });
    }
}
