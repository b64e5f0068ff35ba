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

    /// <summary>
    /// The registrations as they are now; calling the result puts them back. A second game played for a while beside
    /// a first (the editor's test-play over a paused game) takes them over; the first gets them back after.
    /// </summary>
    public static Action Keep()
    {
        var level = gamemanager.Instance;
        var land = landAll.instanceLandAll;
        var loader = LoadGameLevels.instanceLevels;
        var info = getInfo.InstanceInfoPlayer;
        var win = panelWin.InstancePanelWin;
        var lose = panelLose.InstancePanelLose;
        var next = eventBtnNextReloadLevel.instanceEventBtnNext;
        var audio = audiomanager.instance;
        var guard = localPositionBtn.Instance;
        var skins = eventSkins.instanceEvenSkins;
        var bg = menubg.instance;
        var shake = camerashake.Main;
        var setting = eventBtnSetting.isOpenNodeSetting;
        var sections = StateDump.ExtraSections;
        return () =>
        {
            gamemanager.Instance = level;
            landAll.instanceLandAll = land;
            LoadGameLevels.instanceLevels = loader;
            getInfo.InstanceInfoPlayer = info;
            panelWin.InstancePanelWin = win;
            panelLose.InstancePanelLose = lose;
            eventBtnNextReloadLevel.instanceEventBtnNext = next;
            audiomanager.instance = audio;
            localPositionBtn.Instance = guard;
            eventSkins.instanceEvenSkins = skins;
            menubg.instance = bg;
            camerashake.Main = shake;
            eventBtnSetting.isOpenNodeSetting = setting;
            StateDump.ClearSections();
            foreach (var (name, build) in sections)
                StateDump.AddSection(name, build);
        };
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
