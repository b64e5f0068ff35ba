using Ropeway.Hazards;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Boot;

/// <summary>
/// The game's process-wide registrations: the behaviours that name themselves (<c>gamemanager.Instance</c> and the
/// like), the settings popup's open flag, and the state JSON's sections. <see cref="Reset"/> clears them all when a
/// game starts, so nothing of an earlier game in the same process (a test, a content check) passes for the new one's.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        gamemanager.Instance = null;
        landAll.instanceLandAll = null;
        LoadGameLevels.instanceLevels = null;
        getInfo.InstanceInfoPlayer = null;
        panelWin.InstancePanelWin = null;
        panelLose.InstancePanelLose = null;
        eventBtnNextReloadLevel.instanceEventBtnNext = null;
        audiomanager.instance = null;
        localPositionBtn.Instance = null;
        eventSkins.instanceEvenSkins = null;
        menubg.instance = null;
        camerashake.Main = null;
        eventBtnSetting.isOpenNodeSetting = false;
        LevelMap.Instance = null;
        PauseMenu.Instance = null;
        HintCard.Instance = null;
        HoldToSend.Instance = null;
        SettingsPanel.Instance = null;
        Music.MusicDirector.Instance = null;
        StateDump.ClearSections();
    }

    /// <summary>The game's own sections of the state JSON.</summary>
    public static void RegisterSections()
    {
        LevelStateDump.Register();
        Rope.HandleStateDump.Register();
        SettingsStateDump.Register();
        HintsStateDump.Register();
        HazardStateDump.Register();
        Rope.PlaygroundStateDump.Register();
        ShellStateDump.Register();
        PlayersStateDump.Register();
    }
}
