/*
 * Checks the ways to reach a level other than by winning the one before: the level map, the pause
 * menu and the card shown after the last level. Each test starts a ShellRig with chosen progress,
 * acts on the static instance of the screen under test and runs a few frames before it looks at
 * the new level. Open screens stop the level by setting the time scale to 0, and leaving them must
 * set it back to 1.
 */
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class LevelMapTests
{
    [Fact]
    public void A_replay_from_the_map_keeps_the_furthest_level_pays_nothing_raises_stars_and_locked_levels_stay_shut()
    {
        using var r = new ShellRig(s =>
        {
            s.SetInt(StoredKeys.LevelNow, 4);
            s.SetInt(StoredKeys.LeverPlayed, 3);
            s.SetInt(StoredKeys.PointGem, 70);
        });
        var map = LevelMap.Instance!;
        map.Open();
        Assert.True(map.IsOpen);
        Assert.Equal(0f, r.Game.Time.TimeScale);
        Assert.False(map.Play(5)); // past the furthest reached
        // The lists start at zero, so index 4 is level 5.
        Assert.False(map.buttons[4].Interactable);
        Assert.True(map.locks[4].ActiveSelf);
        // A refused level must leave the map open and the time stopped.
        Assert.Equal(0f, r.Game.Time.TimeScale);

        Assert.True(map.Play(2));
        Assert.False(map.IsOpen);
        Assert.Equal(1f, r.Game.Time.TimeScale);
        r.Frames(3);
        Assert.Equal(2, r.Level.levelNow);
        r.Win();
        Assert.Equal("+0", panelWin.InstancePanelWin!.txtGemWin.Text);
        // The 70 gems stored at the start are untouched, which confirms the "+0" on the card.
        Assert.Equal(70, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal(4, LevelProgress.Furthest(r.Profile, 6));
        // No stars were stored at the start, so the replay's win raises level 2 from none to one.
        Assert.Equal(1, LevelProgress.Stars(r.Prefs, 2));
        Assert.True(panelWin.InstancePanelWin.btnFurthest!.ActiveSelf);

        // The furthest level is one press away from the win card.
        panelWin.InstancePanelWin.btnFurthest.GetComponent<UIButton>()!.Click();
        r.Frames(3);
        Assert.Equal(4, r.Level.levelNow);
        Assert.Equal(1, (int)map.State()["total"]!);
    }

    [Fact]
    public void The_pause_menu_stops_the_level_beneath_and_restart_retries_it()
    {
        using var r = new ShellRig();
        var menu = PauseMenu.Instance!;
        var level = r.Level;
        menu.Open();
        Assert.Equal(0f, r.Game.Time.TimeScale);
        Assert.True(r.Game.Input.Captured);
        // The menu opens on the entry before RESTART, so one step down selects it.
        menu.Move(1);
        Assert.Equal("RESTART", menu.items[menu.selected].Label);
        menu.Press();
        r.Frames(3);
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, r.Game.Time.TimeScale);
        // A new level object with the same number shows a real restart and not just a resumed
        // level.
        Assert.NotSame(level, r.Level);
        Assert.Equal(1, r.Level.levelNow);
    }

    [Fact]
    public void The_all_done_card_opens_the_map_instead_of_replaying_the_last_level()
    {
        using var r = new ShellRig(s => s.SetInt(StoredKeys.LevelNow, 6));
        r.Win();
        var win = panelWin.InstancePanelWin!;
        Assert.False(win.btnNextLevel.ActiveSelf);
        Assert.True(win.btnPlayAgain!.ActiveSelf);
        var level = r.Level;
        r.Click(win.btnPlayAgain.Transform.Find("btnReplay")!.GetComponent<UIButton>()!);
        Assert.True(LevelMap.Instance!.IsOpen);
        // The same object shows that the button didn't reload the last level behind the map.
        Assert.Same(level, r.Level);
        Assert.Equal(0, LevelMap.Instance.Page);
        Assert.True(LevelMap.Instance.Play(1));
        r.Frames(3);
        Assert.Equal(1, r.Level.levelNow);
    }
}
