/*
 * Works the game's menus by keyboard axes and checks the counter's plate and how many adverts the
 * restart button brings. A ShellRig boots the shell for each test, Tap turns one key press into
 * two frames, and the tests then read the panels and menus through their static instances. Because
 * those instances are static, the class sits in the "Game" collection, whose tests xUnit does not
 * run in parallel with one another.
 */
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class MenuKeysTests
{
    /// <summary>
    /// The axis is held for one frame and then set back to zero for another, so two Taps on the
    /// same axis count as two presses and not as one long one.
    /// </summary>
    private static void Tap(ShellRig r, string axis, float value = 1f)
    {
        r.Game.Input.SetAxis(axis, value);
        r.Frames(1);
        r.Game.Input.SetAxis(axis, 0f);
        r.Frames(1);
    }

    [Fact]
    public void Enter_presses_next_on_the_win_card_and_retry_on_the_lose_card()
    {
        using var r = new ShellRig();
        r.Win();
        Tap(r, "Submit");
        r.Frames(2);
        Assert.Equal(2, r.Level.levelNow);
        Assert.False(panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf);

        // The retry keeps the level number at 2, so only a different level object proves that the
        // level was loaded again.
        var lost = r.Level;
        panelLose.InstancePanelLose!.activeTruePanelLose();
        Tap(r, "Submit");
        r.Frames(2);
        Assert.NotSame(lost, r.Level);
        Assert.Equal(2, r.Level.levelNow);
        Assert.False(panelLose.InstancePanelLose.gamePanelLose.ActiveSelf);
    }

    [Fact]
    public void Esc_and_P_pause_the_level_the_arrows_and_Enter_work_the_menu_and_Esc_backs_out_of_a_result_card()
    {
        using var r = new ShellRig();
        var menu = PauseMenu.Instance!;
        Tap(r, "Pause");
        Assert.True(menu.IsOpen);
        Tap(r, "Cancel");
        Assert.False(menu.IsOpen);
        Assert.Equal(1f, r.Game.Time.TimeScale);

        Tap(r, "Cancel");
        Assert.True(menu.IsOpen);
        // Two steps of -1 have to land on LEVELS, so this part depends on the order of the menu's
        // items.
        Tap(r, "Vertical", -1f);
        Tap(r, "Vertical", -1f);
        Assert.Equal("LEVELS", menu.items[menu.selected].Label);
        Tap(r, "Submit");
        Assert.False(menu.IsOpen);
        Assert.True(LevelMap.Instance!.IsOpen);
        Tap(r, "Cancel");
        Assert.False(LevelMap.Instance.IsOpen);
        Assert.Equal(1f, r.Game.Time.TimeScale);

        // On a result card Esc backs out to the map, and P does not pause.
        r.Win();
        Tap(r, "Pause");
        Assert.False(menu.IsOpen);
        Tap(r, "Cancel");
        Assert.True(LevelMap.Instance.IsOpen);
    }

    [Fact]
    public void The_counter_has_a_plate_that_follows_it_and_fits_its_text()
    {
        using var r = new ShellRig();
        r.Frames(10);
        var counter = Ropeway.Level.LoadGameLevels.instanceLevels!.txtPeople;
        var plate = r.Game.Find("counterPlate")!;
        var box = plate.GetComponent<UIBox>()!;
        Assert.True(box.Enabled);
        Assert.Equal(counter.Transform.Position, plate.Transform.Position);
        var text = counter.GetComponent<UIText>()!;
        // The plate's width is bounded by an estimate of the text's width: 4 characters at size 30
        // allow 36 to 84.
        Assert.InRange(box.Width, text.Text.Length * text.FontSize * 0.3f, text.Text.Length * text.FontSize * 0.7f);
        r.Win();
        Assert.False(box.Enabled); // the counter goes with the win, and its plate with it
    }

    [Fact]
    public void The_restart_button_retries_the_level_with_no_more_adverts_than_the_retry_button()
    {
        // Retries level 3 four times in a rig of its own, so the returned advert count starts from
        // zero for either button.
        int Interstitials(bool restartButton)
        {
            using var r = new ShellRig(s => s.SetInt(Ropeway.Profile.StoredKeys.LevelNow, 3));
            for (var k = 0; k < 4; k++)
            {
                var before = r.Level;
                if (restartButton)
                {
                    r.Click(r.Game.Find("btnRestart")!.GetComponent<UIButton>()!);
                }
                else
                {
                    panelLose.InstancePanelLose!.activeTruePanelLose();
                    r.Click(r.Game.Find("btnRetry")!.GetComponent<UIButton>()!);
                }

                r.Frames(2);
                // Not each retry brings an advert; one that is up is closed here before the next
                // round clicks again.
                if (r.Ads.Showing != HouseAdKind.None)
                    r.WatchAndClose(2.2f);
                Assert.NotSame(before, r.Level);
                Assert.Equal(3, r.Level.levelNow);
            }

            return r.Ads.InterstitialsShown;
        }

        Assert.Equal(2, Interstitials(restartButton: false));
        Assert.Equal(2, Interstitials(restartButton: true));
    }
}
