
namespace Ropeway.Ui;

/// <summary>
/// Keys of the result cards and the menus (the host reports Enter as the "Submit" axis, P as "Pause", Up and Down as
/// "Vertical"): Enter presses NEXT or RETRY on a result card and the selected item of the pause menu; P opens the
/// pause menu when no popup is open and resumes from it; Up and Down move through the pause menu. Esc is
/// <see cref="CancelKey"/>'s. Under an advert card the keys do nothing.
/// </summary>
public sealed class MenuKeys : Behaviour
{
    public LevelMap map = null!;
    public PauseMenu pause = null!;

    private bool submitWas;
    private bool pauseWas;
    private float verticalWas;

    protected internal override void Update()
    {
        var submit = Input.GetAxis("Submit") > 0f;
        var pauseKey = Input.GetAxis("Pause") > 0f;
        var vertical = Input.GetAxis("Vertical");
        var submitPressed = submit && !submitWas;
        var pausePressed = pauseKey && !pauseWas;
        var step = vertical != 0f && verticalWas == 0f ? MathF.Sign(vertical) : 0;
        submitWas = submit;
        pauseWas = pauseKey;
        verticalWas = vertical;
        if (AdvertShowing(Game))
            return;

        if (pause.IsOpen)
        {
            if (pausePressed)
                pause.Close();
            else if (step != 0)
                pause.Move(-step);
            else if (submitPressed)
                pause.Press();
            return;
        }

        if (pausePressed && !PopupOpen(map))
        {
            pause.Open();
            return;
        }

        if (submitPressed && !PopupOpen(map))
            PressResult(map);
    }

    /// <summary>Enter on a result card: NEXT (or the map once no level is left) on the win card, RETRY on the lose card.</summary>
    public static bool PressResult(LevelMap map)
    {
        var win = panelWin.InstancePanelWin;
        if (win != null && win.gameWinPanel.ActiveInHierarchy)
        {
            if (win.btnNextLevel.ActiveInHierarchy)
                win.btnNextLevel.GetComponent<UIButton>()?.Click();
            else
                map.Open();
            return true;
        }

        var lose = panelLose.InstancePanelLose;
        if (lose != null && lose.gamePanelLose.ActiveInHierarchy)
        {
            eventBtnNextReloadLevel.instanceEventBtnNext?.eventReloadLevel();
            return true;
        }

        return false;
    }

    /// <summary>A result card is up.</summary>
    public static bool ResultOpen =>
        panelWin.InstancePanelWin is { } w && w.gameWinPanel.ActiveInHierarchy
        || panelLose.InstancePanelLose is { } l && l.gamePanelLose.ActiveInHierarchy;

    /// <summary>The map, the skin collection, the settings node or a teaching card is open.</summary>
    public static bool PopupOpen(LevelMap? map) =>
        map is { IsOpen: true }
        || eventBtnSetting.isOpenNodeSetting
        || HintCard.Instance is { Showing: not null, IsDestroyed: false }
        || eventSkins.instanceEvenSkins?.popupSkins is { ActiveInHierarchy: true };

    public static bool AdvertShowing(Game game) => game.Ads is HouseAdvertisingService { Showing: not HouseAdKind.None };
}
