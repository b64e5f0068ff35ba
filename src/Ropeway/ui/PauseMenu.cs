
namespace Ropeway.Ui;

/// <summary>
/// The pause menu: resume, restart, levels and settings over the level, which stands still beneath (no time, no
/// touches). Opened by the pause button, or Esc or P when no popup is open; the keys move through it (Up, Down,
/// Enter) and Esc or P resumes.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public static PauseMenu? Instance;

    public GameObject popup = null!;

    /// <summary>RESUME, RESTART, LEVELS, SETTINGS, in that order.</summary>
    public UIButton[] items = [];

    /// <summary>The item the keys are on.</summary>
    public int selected;

    /// <summary>The pause button: a level that is over (a result card is up) has nothing to pause.</summary>
    public UIButton? button;

    private readonly HashSet<Behaviour> holders = [];
    private float heldScale = 1f;

    public bool IsOpen => popup.ActiveSelf;

    protected internal override void Awake() => Instance = this;

    public void Open()
    {
        if (IsOpen || MenuKeys.ResultOpen)
            return;
        selected = 0;
        popup.SetActive(true);
        Hold(Game, this, true);
        ShowSelection();
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        popup.SetActive(false);
        Hold(Game, this, false);
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Resume() => Close();

    /// <summary>Retries the level as the lose card's RETRY does (the same advert cadence).</summary>
    public void Restart()
    {
        Close();
        LevelMap.Instance?.Close();
        eventBtnNextReloadLevel.instanceEventBtnNext?.eventReloadLevel();
    }

    public void Levels()
    {
        Close();
        LevelMap.Instance?.Open();
    }

    public void Settings()
    {
        Close();
        if (!eventBtnSetting.isOpenNodeSetting)
            Game.Find("eventBtnSetting")?.GetComponent<eventBtnSetting>()?.eventActiveNodeSetting();
    }

    /// <summary>Moves the keys' selection by <paramref name="by"/>, round the ends.</summary>
    public void Move(int by)
    {
        selected = ((selected + by) % items.Length + items.Length) % items.Length;
        ShowSelection();
    }

    /// <summary>Presses the selected item.</summary>
    public void Press() => items[selected].Click();

    private void ShowSelection()
    {
        for (var i = 0; i < items.Length; i++)
            items[i].Transform.LocalScale = i == selected ? new System.Numerics.Vector3(1.08f, 1.08f, 1f) : System.Numerics.Vector3.One;
    }

    // An advert closing hands the pointer back: the menu keeps it while it is up.
    protected internal override void Update()
    {
        if (holders.Count > 0 && !Game.Input.Captured)
            Game.Input.Captured = true;
        button?.Interactable = !MenuKeys.ResultOpen;
    }

    /// <summary>
    /// Stops the level beneath while any holder (the pause menu, the level map) is up: no time, no touches for the
    /// level; the user interface still gets the pointer.
    /// </summary>
    public static void Hold(Game game, Behaviour holder, bool on)
    {
        if (Instance is { IsDestroyed: false } menu && menu.Game == game)
            menu.HoldLevel(holder, on);
    }

    private void HoldLevel(Behaviour holder, bool on)
    {
        if (on)
        {
            if (holders.Count == 0)
            {
                heldScale = Game.Time.TimeScale > 0f ? Game.Time.TimeScale : 1f;
                Game.Time.TimeScale = 0f;
            }

            holders.Add(holder);
            Game.Input.Captured = true;
            return;
        }

        if (!holders.Remove(holder) || holders.Count > 0)
            return;
        Game.Time.TimeScale = heldScale;
        Game.Input.Captured = false;
    }

    /// <summary>Whether the level is held still by a menu.</summary>
    public static bool Holding => Instance is { IsDestroyed: false } menu && menu.holders.Count > 0;

    /// <summary>What the state JSON shows of the pause menu.</summary>
    public Dictionary<string, object?> State() => new()
    {
        ["open"] = IsOpen,
        ["selected"] = items.Length > 0 ? items[selected].Label : null,
        ["timeScale"] = Game.Time.TimeScale,
        ["holding"] = Holding,
    };
}
