/*
 * Builds the level map, the pause menu and the buttons that open them, and wires these into the
 * win card made earlier. Build makes the three bar buttons first, then has BuildMap and BuildPause
 * return their behaviours, because the buttons' listeners, the win card's buttons and MenuKeys are
 * bound to those two objects. Both builders follow one pattern: an owner object carries the
 * behaviour, a popup child holds the pictures, and the popup is hidden once filled. Button and
 * Text place widgets relative to their parent; the callers then set labels, icons and listeners.
 */
using System.Globalization;
using System.Numerics;

namespace Ropeway.Ui;

/// <summary>
/// Adds the player's ways around the levels to the levels scene: the LEVELS and restart buttons on the top bar, the
/// pause button between SKINS and SKIP, the level map and the pause menu (both drawn over everything else), and the
/// keys of the result cards and the menus. Call it after the result panels and the skin collection are built.
/// </summary>
public static class PlayersSceneBuilder
{
    public static readonly Vector2 LevelsAt = new(-138f, 418f);
    public static readonly Vector2 RestartAt = new(100f, 418f);
    public static readonly Vector2 PauseAt = new(-92f, -392f);

    /// <summary>
    /// Nearly opaque, for the pause card; the map card repeats the same colour at 0.55 so that its
    /// background shows through.
    /// </summary>
    private static readonly Color Card = new(0.1f, 0.12f, 0.24f, 0.97f);
    private static readonly Color Blue = Color.FromHex("#3d8bfd");
    private static readonly Color Green = Color.FromHex("#3cc45a");
    private static readonly Color Orange = Color.FromHex("#f5a524");
    private static readonly Color Violet = Color.FromHex("#9b5cf0");

    /// <summary>
    /// The win panel must exist and have its card set: the lookups below are not checked and would
    /// throw. The replay button may be missing, and is then left out.
    /// </summary>
    public static void Build(Game game, GameObject canvas, eventBtnNextReloadLevel events)
    {
        var levels = Button(game, canvas.Transform, "btnLevels", LevelsAt, new Vector2(64f, 64f), Violet);
        levels.Icon = PlayersArt.Map();
        var restart = Button(game, canvas.Transform, "btnRestart", RestartAt, new Vector2(60f, 60f), Orange);
        restart.Icon = PlayersArt.Restart();
        var pause = Button(game, canvas.Transform, "btnPause", PauseAt, new Vector2(72f, 72f), Blue);
        pause.Icon = PlayersArt.Pause();

        var map = BuildMap(game, canvas);
        var menu = BuildPause(game, canvas);
        levels.AddListener(map.Open);
        // Works with the menu shut as well: Restart first calls Close, which returns at once when
        // the popup is hidden, then closes the map and reloads the level.
        restart.AddListener(menu.Restart);
        pause.AddListener(menu.Open);
        // PauseMenu.Update switches this button off while a result card is up, so it needs the
        // reference.
        menu.button = pause;

        // The all-done card's way on is the map; after a replay, the furthest level is one press away.
        var win = game.Find("panelWin")!.GetComponent<panelWin>()!;
        if (win.btnPlayAgain?.Transform.Find("btnReplay")?.GetComponent<UIButton>() is { } again)
        {
            // ResultScreens gave this button a level reload; if that listener stayed, a press
            // would reload the level as well as open the map.
            again.RemoveAllListeners();
            again.Label = "LEVELS";
            again.AddListener(map.Open);
        }

        // Fits in the strip left at the foot of the 690-high card: it spans -327 to -269, under
        // NEXT (bottom edge -262) and the replay button (-266), and above the card's edge at -345.
        var furthest = Button(game, win.gameWinPanel.Transform, "btnFurthest", new Vector2(0f, -298f), new Vector2(320f, 58f), Blue);
        furthest.FontSize = 26f;
        // The level is read when the button is pressed, not here, so progress made after the scene
        // is built counts.
        furthest.AddListener(() => LevelMap.Instance?.Play(win.FurthestLevel));
        win.btnFurthest = furthest.GameObject;
        furthest.GameObject.SetActive(false);

        // The top bar's buttons keep a touch on them from starting the release, as SKIP and the settings do.
        foreach (var w in new Widget[] { levels, restart, pause })
            game.CreateObject(w.Name + "Collider").AddComponent(new UiWorldCollider { widget = w });
        game.CreateObject("menuKeys").AddComponent(new MenuKeys { map = map, pause = menu });
        _ = events;
    }

    private static LevelMap BuildMap(Game game, GameObject canvas)
    {
        // The owner stays active and only its child popup is hidden, so the behaviour does not go
        // inactive with its pictures.
        var owner = game.CreateObject("levelMap", canvas.Transform);
        var map = owner.AddComponent<LevelMap>();
        var root = game.CreateObject("popupMap", owner.Transform);
        // The group's background fills the screen behind a see-through card (its hills reach past its own box).
        var bg = game.CreateObject("mapBackground", root.Transform);
        map.background = bg.AddComponent(new UIImage { Width = Camera.ReferenceWidth * 1.08f, Height = Camera.ReferenceHeight * 1.06f });
        var shade = game.CreateObject("mapShade", root.Transform);
        shade.AddComponent(new UIBox { Width = Camera.ReferenceWidth, Height = Camera.ReferenceHeight, Color = new Color(0.02f, 0.03f, 0.08f, 0.3f), CornerRadius = 0f });
        var frame = game.CreateObject("mapCard", root.Transform);
        frame.AddComponent(new UIBox { Width = 500f, Height = 760f, Color = new Color(0.1f, 0.12f, 0.24f, 0.55f), BorderColor = Violet, BorderWidth = 5f, CornerRadius = 28f });
        Text(game, frame, "txtMapTitle", new Vector2(0f, 332f), "LEVELS", 44f, Color.White);
        map.txtGroup = Text(game, frame, "txtGroup", new Vector2(0f, 282f), "LEVELS 1-10", 26f, Color.FromHex("#ffd34d"));
        var total = game.CreateObject("totalStars", frame.Transform);
        total.Transform.LocalPosition = new Vector3(150f, 332f, 0f);
        var star = game.CreateObject("imgTotalStar", total.Transform);
        star.Transform.LocalPosition = new Vector3(-44f, 0f, 0f);
        star.AddComponent(new UIImage { Sprite = PlayersArt.Star(), Width = 36f, Height = 36f, Color = StarsShow.Won, BlocksPointer = false });
        map.txtTotal = Text(game, total, "txtTotalStars", new Vector2(22f, 0f), "0 / 0", 22f, Color.White);
        // Text gives 440 units, which centred here would reach far past the card's right edge; 110
        // keeps the count beside its star.
        map.txtTotal.Width = 110f;

        // The three arrays share one index, the slot on the page, so buttons[k], stars[k] and
        // locks[k] belong to the same level.
        var buttons = new UIButton[LevelMap.GroupSize];
        var stars = new UIImage[LevelMap.GroupSize][];
        var locks = new GameObject[LevelMap.GroupSize];
        for (var k = 0; k < buttons.Length; k++)
        {
            var col = k % 2;
            var row = k / 2;
            // Slots run left to right, then down, two to a row: slot 5 is column 1, row 2, at
            // (105, -8). Five rows end at -260, above the page buttons' top at -298; a sixth would
            // land on them.
            var at = new Vector2(col == 0 ? -105f : 105f, 200f - (row * 104f));
            var b = Button(game, frame.Transform, "btnLevel" + (k + 1).ToString(CultureInfo.InvariantCulture), at, new Vector2(190f, 88f), LevelMap.OpenColor);
            b.FontSize = 34f;
            // The listener needs its own copy: a for loop has one k for all its turns, so captured
            // directly it would hold the final value at every press.
            var slot = k;
            // Page is read at the press, so the same ten buttons serve any page. Pages and slots
            // count from 0 and levels from 1: with groups of ten, page 2 and slot 3 give level 24.
            b.AddListener(() => map.Play((map.Page * LevelMap.GroupSize) + slot + 1));
            buttons[k] = b;
            var lockIcon = game.CreateObject("lock", b.Transform);
            lockIcon.AddComponent(new UIImage { Sprite = PlayersArt.Lock(), Width = 44f, Height = 44f, Color = new Color(0.75f, 0.78f, 0.88f, 1f), BlocksPointer = false });
            locks[k] = lockIcon;
            stars[k] = new UIImage[3];
            for (var s = 0; s < 3; s++)
            {
                var st = game.CreateObject("star" + (s + 1).ToString(CultureInfo.InvariantCulture), b.Transform);
                // Centres at -26, 0 and 26 leave 2 units between the 24-wide stars, along the
                // button's lower edge.
                st.Transform.LocalPosition = new Vector3((s - 1) * 26f, -30f, 0f);
                stars[k][s] = st.AddComponent(new UIImage { Sprite = PlayersArt.Star(), Width = 24f, Height = 24f, Color = StarsShow.Empty, BlocksPointer = false });
            }
        }

        map.buttons = buttons;
        map.stars = stars;
        map.locks = locks;
        map.btnPrev = Button(game, frame.Transform, "btnMapPrev", new Vector2(-170f, -330f), new Vector2(110f, 64f), Blue);
        map.btnPrev.Label = "<";
        map.btnPrev.AddListener(() => map.Turn(-1));
        map.btnNext = Button(game, frame.Transform, "btnMapNext", new Vector2(170f, -330f), new Vector2(110f, 64f), Blue);
        map.btnNext.Label = ">";
        map.btnNext.AddListener(() => map.Turn(1));
        var close = Button(game, frame.Transform, "btnMapClose", new Vector2(0f, -330f), new Vector2(150f, 64f), Orange);
        close.Label = "CLOSE";
        close.FontSize = 26f;
        close.AddListener(map.Close);
        map.popup = root;
        root.SetActive(false);
        return map;
    }

    private static PauseMenu BuildPause(Game game, GameObject canvas)
    {
        var owner = game.CreateObject("pauseMenu", canvas.Transform);
        // Kept on the owner, not the popup, because its Update also has work while the menu is
        // shut: it sets whether the pause button can be pressed.
        var menu = owner.AddComponent<PauseMenu>();
        var root = game.CreateObject("popupPause", owner.Transform);
        root.AddComponent(new UIBox { Width = Camera.ReferenceWidth, Height = Camera.ReferenceHeight, Color = new Color(0.02f, 0.03f, 0.08f, 0.7f), CornerRadius = 0f });
        var card = game.CreateObject("pauseCard", root.Transform);
        card.AddComponent(new UIBox { Width = 400f, Height = 520f, Color = Card, BorderColor = Blue, BorderWidth = 5f, CornerRadius = 28f });
        Text(game, card, "txtPaused", new Vector2(0f, 200f), "PAUSED", 48f, Color.White);
        (string Label, Color Color, Action Act)[] items =
        [
            ("RESUME", Green, menu.Resume),
            ("RESTART", Orange, menu.Restart),
            ("LEVELS", Violet, menu.Levels),
            ("SETTINGS", Blue, menu.Settings),
        ];
        // Keeps the table's order, which PauseMenu.selected indexes: Open selects 0, so Enter on a
        // freshly opened menu presses RESUME.
        var buttons = new UIButton[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            // RESUME becomes the name btnPauseResume. Centres fall at 110, 18, -74 and -166, with
            // 16 units between buttons.
            var b = Button(game, card.Transform, "btnPause" + items[i].Label[0] + items[i].Label[1..].ToLowerInvariant(), new Vector2(0f, 110f - (i * 92f)), new Vector2(300f, 76f), items[i].Color);
            b.Label = items[i].Label;
            b.FontSize = 32f;
            b.AddListener(items[i].Act);
            buttons[i] = b;
        }

        Text(game, card, "txtPauseKeys", new Vector2(0f, -234f), "Up / Down, Enter; Esc or P resumes", 18f, new Color(0.7f, 0.74f, 0.85f));
        menu.items = buttons;
        // IsOpen reads popup, so it must be set before Open, Close or Restart can run.
        menu.popup = root;
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Sets no label or icon, which callers add; the position is the centre, relative to the
    /// parent.
    /// </summary>
    private static UIButton Button(Game game, Transform parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var go = game.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIButton { Width = size.X, Height = size.Y, Color = color, CornerRadius = 18f });
    }

    /// <summary>
    /// The height follows the font, 44 giving 61.6; the width is fixed, so narrow places set their
    /// own afterwards.
    /// </summary>
    private static UIText Text(Game game, GameObject parent, string name, Vector2 at, string text, float size, Color color)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.AddComponent(new UIText { Text = text, FontSize = size, Color = color, Width = 440f, Height = size * 1.4f });
    }
}
