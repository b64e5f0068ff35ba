using Ropeway.Boot;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The "settings" section of the run's state: the node's flag, the guard's three flags, the comfort settings, the music
/// chosen for the level (and streamed, when on) and the row the keys act on.
/// </summary>
public static class SettingsStateDump
{
    public static void Unregister() => StateDump.RemoveSection("settings");

    // The row the keys act on, or null while no key has been used in the open node.
    private static int? SettingsPanelFocus(Game game) =>
        SettingsPanel.Instance is { IsDestroyed: false, KeysUsed: true } p && p.Game == game ? p.Focus : null;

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
            ["sound"] = game.Prefs is not { } p0 || PlayerSettings.SoundOn(p0),
            ["soundVolume"] = game.Prefs is { } p1 ? PlayerSettings.SoundVolume(p1) : PlayerSettings.DefaultSoundVolume,
            ["music"] = game.Prefs is not { } p2 || PlayerSettings.MusicOn(p2),
            ["musicVolume"] = game.Prefs is { } p3 ? PlayerSettings.MusicVolume(p3) : PlayerSettings.DefaultMusicVolume,
            ["reducedMotion"] = game.Prefs is { } p4 && PlayerSettings.ReducedMotion(p4),
            ["vibration"] = game.Prefs is not { } p5 || PlayerSettings.Vibration(p5),
            ["musicTrack"] = Music.MusicDirector.Instance is { IsDestroyed: false } d && d.Game == game && d.TrackIndex >= 0 ? d.tracks[d.TrackIndex].Name : null,
            ["musicPlaying"] = game.Audio.Music?.Name,
            ["keyFocus"] = SettingsPanelFocus(game),
            ["vibrationPulses"] = game.Haptics.Pulses,
        };
    });
}
