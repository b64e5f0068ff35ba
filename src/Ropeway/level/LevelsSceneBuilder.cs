using System.Numerics;
using Ropeway.Art;
using Ropeway.Profile;

namespace Ropeway.Level;

/// <summary>
/// Builds the levels scene "SenceLevels": the profile, the background, the canvas with the title, the gem balance,
/// the arrivals counter, the skins button and the first level's hint, the loader with its level parent, the result
/// panels and the skin collection, with the skip, five-fold and free-gems buttons bound to their rewarded videos.
/// <para>
/// Order matters: the platform runs first frames in creation order, so the profile is created first and is
/// registered (and loaded, which happens when it is enabled at creation) before the loader's first frame reads it;
/// the loader copies the first level in its own first frame, so that level's behaviours get their first frame one
/// frame later, after every behaviour of this scene has registered.
/// </para>
/// </summary>
public static class LevelsSceneBuilder
{
    public static readonly Color TextColor = Color.White;

    public static LoadGameLevels Build(Game game, GameContent content)
    {
        game.Camera.Position = new Vector3(0f, 0f, -10f);
        // The view follows this object, so that a behaviour on it can shake the view.
        var mainCamera = game.CreateObject("Main Camera");
        mainCamera.Tag = "MainCamera";
        mainCamera.Transform.Position = game.Camera.Position;
        mainCamera.AddComponent<Hazards.camerashake>();
        game.Camera.Mount = mainCamera.Transform;

        var profile = game.CreateObject("profile");
        profile.AddComponent<getInfo>();

        var background = game.CreateObject("background");
        background.Transform.Position = new Vector3(0f, 0f, 10f);
        var imageBG = background.AddComponent(new SpriteRenderer { SortingOrder = -100 });

        var canvas = game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var title = Text(game, canvas, "txtLevels", new Vector2(-18f, 418f), 37f, 180f, "LEVEL 1");

        var gems = game.CreateObject("gems", canvas.Transform);
        gems.Transform.LocalPosition = new Vector3(196f, 418f, 0f);
        gems.AddComponent(new UIBox { Width = 128f, Height = 52f, CornerRadius = 26f, Color = new Color(0.08f, 0.1f, 0.22f, 0.55f), BorderColor = new Color(1f, 1f, 1f, 0.35f), BorderWidth = 2f, BlocksPointer = false });
        var gemIcon = game.CreateObject("gemIcon", gems.Transform);
        gemIcon.Transform.LocalPosition = new Vector3(-38f, 0f, 0f);
        gemIcon.AddComponent(new UIImage { Sprite = PropArt.Gem(0.4f), Width = 36f, Height = 36f, BlocksPointer = false });
        var gemAll = Text(game, gems, "txtGemAll", new Vector2(16f, 0f), 30f, 80f, "0");

        // The plate is made first, so it is drawn beneath the counter.
        var plate = game.CreateObject("counterPlate", canvas.Transform);
        var plateBox = plate.AddComponent(new UIBox { Width = 1f, Height = 1f, CornerRadius = 16f, Color = new Color(0.06f, 0.08f, 0.18f, 0.6f), BorderColor = new Color(1f, 1f, 1f, 0.4f), BorderWidth = 2f, BlocksPointer = false, Enabled = false });
        var counter = Text(game, canvas, "txtPeople", Vector2.Zero, 38f, 200f, "0 / 0");
        counter.GameObject.SetActive(false);
        plate.AddComponent(new Ui.CounterPlate { counter = counter, plate = plateBox });

        var skins = game.CreateObject("btnSkins", canvas.Transform);
        skins.Transform.LocalPosition = new Vector3(-196f, -392f, 0f);
        skins.AddComponent(new UIButton { Width = 112f, Height = 84f, Label = "SKINS", FontSize = 22f, Icon = PropArt.Shirt(0.5f), Color = Color.FromHex("#ffb836") });
        skins.AddComponent(new OpensAtScale()); // hidden through each level's play, shown at the next one's start: kept made meanwhile
        Ui.SettingsSceneBuilder.Build(game, canvas);
        Ui.HoldToSend.Build(game, canvas);
        Ui.HintCard.Build(game, canvas);
        game.CreateObject("deathFeedback").AddComponent<Ui.DeathFeedback>();

        var tutorial1 = game.CreateObject("tutorial1", canvas.Transform);
        tutorial1.Transform.LocalPosition = new Vector3(0f, -300f, 0f);
        Text(game, tutorial1, "txtHint", Vector2.Zero, 30f, 460f, "HOLD TO SEND THE CROWD");
        tutorial1.SetActive(false);

        // The win screen shows this balance; the win panel takes it under its own root.
        var gemWinHolder = game.CreateObject("gemWin", canvas.Transform);
        var gemWin = Text(game, gemWinHolder, "txtGemWin", new Vector2(0f, 0f), 34f, 160f, "0");
        gemWinHolder.SetActive(false);

        var levels = game.CreateObject("levels");
        var posLevels = game.CreateObject("posLevels", levels.Transform);
        var loader = levels.AddComponent(new LoadGameLevels
        {
            gameLevels = content.Levels,
            posLevels = posLevels,
            txtLevels = title,
            btnSkins = skins,
            txtPeople = counter.GameObject,
            tutorial1 = tutorial1,
            txtGemWin = gemWin,
            txtGemAll = gemAll,
            imageBG = imageBG,
            sprBgGame = content.Backgrounds,
            blood = Blood(game),
        });
        for (var n = 0; n < SkinSets.Count; n++)
            SkinSets.Assign(loader, n, content.People[n], content.Extra[n]);
        Ropeway.Ui.ResultScreens.Build(game, canvas.Transform, loader);
        game.CreateObject("music").AddComponent(new Ropeway.Music.MusicDirector { tracks = content.Music });
        ProfileNotice(game, canvas);

        // The skin collection draws over everything else on the canvas.
        var events = game.Find("eventBtnNextReloadLevel")!.GetComponent<Ui.eventBtnNextReloadLevel>()!;
        var collection = Ui.SkinsSceneBuilder.Build(game, canvas.Transform, content.People, content.Skins, events.eventGiveCoint);
        skins.GetComponent<UIButton>()!.AddListener(collection.showPopupSkins);
        events.btnSkip = game.Find("btnSkip")!.GetComponent<UIButton>()!;
        events.btnSkip.AddListener(events.eventSkipLevel);
        Ui.PlayersSceneBuilder.Build(game, canvas, events);
        return loader;
    }

    // Above the panels, below the title: a dark box with two lines.
    private static void ProfileNotice(Game game, GameObject canvas)
    {
        var panel = game.CreateObject("profileNotice", canvas.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, 330f, 0f);
        panel.AddComponent(new UIBox { Width = 500f, Height = 84f, CornerRadius = 16f, Color = new Color(0.45f, 0.06f, 0.08f, 0.88f), BorderColor = new Color(1f, 1f, 1f, 0.5f), BorderWidth = 2f, BlocksPointer = false });
        Text(game, panel, "txtNoticeTitle", new Vector2(0f, 16f), 24f, 480f, Ui.ProfileNotice.Title);
        var reason = Text(game, panel, "txtNoticeReason", new Vector2(0f, -18f), 18f, 480f, Ui.ProfileNotice.Reason);
        panel.SetActive(false);
        canvas.AddComponent(new Ui.ProfileNotice { panel = panel, reason = reason });
    }

    private static UIText Text(Game game, GameObject parent, string name, Vector2 at, float size, float width, string text)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIText { Text = text, FontSize = size, Width = width, Height = size * 1.5f, Color = TextColor });
    }

    /// <summary>The blood splash: a short red burst where a person dies.</summary>
    public static GameObject Blood(Game game)
    {
        var blood = game.CreateTemplate("blood");
        blood.AddComponent(new ParticleEffect
        {
            BurstCount = 18,
            Lifetime = 0.7f,
            Speed = 2.4f,
            SpeedJitter = 0.8f,
            Size = 0.07f,
            Gravity = new Vector2(0f, -7f),
            Colors = [Color.FromHex("#c0152f"), Color.FromHex("#8e0e22"), Color.FromHex("#e8334a")],
            PlayOnAwake = true,
        });
        return blood;
    }
}
