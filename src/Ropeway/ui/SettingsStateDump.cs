using Ropeway.Boot;

namespace Ropeway.Ui;

/// <summary>The "settings" section of the run's state: the node's flag and the guard's three flags.</summary>
public static class SettingsStateDump
{
    public static void Unregister() => StateDump.RemoveSection("settings");

    public static void Register() => StateDump.AddSection("settings", static game =>
    {
        var guard = localPositionBtn.Instance;
        var ours = guard != null && !guard.IsDestroyed && guard.Game == game;
        return new Dictionary<string, object?>
        {
            ["isOpenNodeSetting"] = eventBtnSetting.isOpenNodeSetting,
            ["isBtnSkip"] = ours && guard!.isBtnSkip,
            ["isBtnSetting"] = ours && guard!.isBtnSetting,
            ["isBgSetting"] = ours && guard!.isBgSetting,
        };
    });
}
