using System.Globalization;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The level map: every level in groups of ten, one group a page over that group's background, each level with its
/// stars, the current level marked and the levels past the furthest reached locked. A level that is not locked plays
/// from here; a replay never moves the furthest level back (that follows the last level that paid).
/// </summary>
public sealed class LevelMap : Behaviour
{
    /// <summary>Levels on a page: a group shares its background.</summary>
    public const int GroupSize = 10;

    public static LevelMap? Instance;

    /// <summary>The popup's root; active while the map is shown.</summary>
    public GameObject popup = null!;

    /// <summary>The page's background picture.</summary>
    public UIImage background = null!;

    /// <summary>"LEVELS 1-10" and the like.</summary>
    public UIText txtGroup = null!;

    /// <summary>Stars won over all levels, against the most there are.</summary>
    public UIText txtTotal = null!;

    /// <summary>The ten level buttons of the page, with their stars and locks.</summary>
    public UIButton[] buttons = [];
    public UIImage[][] stars = [];
    public GameObject[] locks = [];

    public UIButton btnPrev = null!;
    public UIButton btnNext = null!;

    private int page;

    /// <summary>The group shown, from 0.</summary>
    public int Page => page;

    public bool IsOpen => popup.ActiveSelf;

    protected internal override void Awake() => Instance = this;

    private static int Levels => LoadGameLevels.instanceLevels?.gameLevels.Length ?? 0;

    private static int Pages => Math.Max(1, (Levels + GroupSize - 1) / GroupSize);

    /// <summary>Opens the map on the group of the level being played.</summary>
    public void Open()
    {
        var current = gamemanager.Instance is { IsDestroyed: false } g ? g.levelNow : 1;
        page = Math.Clamp((current - 1) / GroupSize, 0, Pages - 1);
        popup.SetActive(true);
        // The level beneath stands still and gets no touches while the map is up.
        PauseMenu.Hold(Game, this, true);
        Refresh();
    }

    public void Close()
    {
        popup.SetActive(false);
        PauseMenu.Hold(Game, this, false);
    }

    public void Turn(int by)
    {
        page = Math.Clamp(page + by, 0, Pages - 1);
        Refresh();
    }

    /// <summary>Plays level <paramref name="level"/> (from 1) when it is unlocked; true when it did.</summary>
    public bool Play(int level)
    {
        var profile = getInfo.InstanceInfoPlayer!;
        if (level < 1 || level > Levels || level > LevelProgress.Furthest(profile, Levels))
            return false;
        PlayLevel(level);
        Close();
        PauseMenu.Instance?.Close();
        return true;
    }

    /// <summary>Loads level <paramref name="level"/> as the current one, with the background of its group.</summary>
    public static void PlayLevel(int level)
    {
        var loader = LoadGameLevels.instanceLevels!;
        var profile = getInfo.InstanceInfoPlayer!;
        // The level and its background land together; the loader turns the background at the group's first level.
        profile.Store.Group(() =>
        {
            LevelStart.Prepare(profile, level, loader.sprBgGame.Length);
            loader.isCreateBG = false;
            loader.loadLevels();
        });
    }

    /// <summary>Rebuilds the page from the profile: numbers, stars, locks, the current level's mark, the total.</summary>
    public void Refresh()
    {
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;
        var levels = Levels;
        var furthest = LevelProgress.Furthest(profile, levels);
        var current = gamemanager.Instance is { IsDestroyed: false } g ? g.levelNow : furthest;
        var first = (page * GroupSize) + 1;
        var loader = LoadGameLevels.instanceLevels!;
        if (loader.sprBgGame.Length > 0)
            background.Sprite = loader.sprBgGame[page % loader.sprBgGame.Length]; // a new background every ten levels
        var last = Math.Min(levels, first + GroupSize - 1);
        txtGroup.Text = "LEVELS " + N(first) + "-" + N(last);
        txtTotal.Text = N(LevelProgress.TotalStars(store, levels)) + " / " + N(3 * levels);
        for (var k = 0; k < buttons.Length; k++)
        {
            var n = first + k;
            var button = buttons[k];
            button.GameObject.SetActive(n <= levels);
            if (n > levels)
                continue;
            var locked = n > furthest;
            button.Label = locked ? "" : N(n);
            button.Interactable = !locked;
            button.Color = n == current ? CurrentColor : locked ? LockedColor : OpenColor;
            locks[k].SetActive(locked);
            var won = locked ? 0 : LevelProgress.Stars(store, n);
            for (var s = 0; s < stars[k].Length; s++)
            {
                stars[k][s].GameObject.SetActive(!locked);
                stars[k][s].Color = s < won ? StarsShow.Won : StarsShow.Empty;
            }
        }

        btnPrev.Interactable = page > 0;
        btnNext.Interactable = page < Pages - 1;
    }

    /// <summary>What the state JSON shows of the map: open, page, each level's stars and lock, the total.</summary>
    public Dictionary<string, object?> State()
    {
        var profile = getInfo.InstanceInfoPlayer!;
        var levels = Levels;
        var furthest = LevelProgress.Furthest(profile, levels);
        var list = new List<Dictionary<string, object?>>(levels);
        for (var n = 1; n <= levels; n++)
        {
            list.Add(new Dictionary<string, object?>
            {
                ["level"] = n,
                ["stars"] = LevelProgress.Stars(profile.Store, n),
                ["locked"] = n > furthest,
            });
        }

        return new Dictionary<string, object?>
        {
            ["open"] = IsOpen,
            ["page"] = page,
            ["furthest"] = furthest,
            ["total"] = LevelProgress.TotalStars(profile.Store, levels),
            ["levels"] = list,
        };
    }

    public static readonly Color OpenColor = Color.FromHex("#3d8bfd");
    public static readonly Color CurrentColor = Color.FromHex("#3cc45a");
    public static readonly Color LockedColor = new(0.3f, 0.32f, 0.4f, 1f);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
