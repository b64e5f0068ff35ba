/*
 * Follows rewarded videos from the button press to the payment, and checks the stored gems, the
 * texts and the buttons after each. A ShellRig starts the game with a chosen gem balance, clicks a
 * button and watches the advert to its end or closes it early. The payment arrives in a frame
 * after the close, so the tests run frames before they read a result. Log lines tell completed
 * videos from those closed early, which separates "the video did not count" from "the video
 * counted but paid nothing".
 */
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>The skip, five-fold and gift videos through the house adverts, from the buttons a player presses.</summary>
[Collection("Game")]
public sealed class RewardTests
{
    /// <summary>
    /// Matched against the game's log to count finished videos, so it must agree with the logged
    /// text to the letter.
    /// </summary>
    private const string Watched = "Closed rewarded from: house -> Completed True";
    private const string ClosedEarly = "Closed rewarded from: house -> Completed False";

    /// <summary>
    /// Gives the rig a setup step that stores the starting balance.
    /// </summary>
    private static Action<PreferenceStore> Gems(int n) => s => s.SetInt(StoredKeys.PointGem, n);

    [Fact]
    public void The_five_fold_reward_turns_a_won_110_into_150_once_per_win()
    {
        using var r = new ShellRig(Gems(100));
        r.Win();
        var win = panelWin.InstancePanelWin!;
        // The win itself has already paid 10 on top of the 100.
        Assert.Equal(110, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal("+10", win.txtGemWin.Text);
        Assert.True(r.Buttons.btnX2Gem.Interactable);
        Assert.Equal("110", LoadGameLevels.instanceLevels!.txtGemAll.Text); // the balance at the top agrees with the panel

        r.Click(r.Buttons.btnX2Gem);
        Assert.Equal(HouseAdKind.Rewarded, r.Ads.Showing);
        r.WatchAndClose();
        Assert.Equal(110, r.Prefs.GetInt(StoredKeys.PointGem)); // the callback comes in the frame after the close
        r.Frames(1);
        // Five times the award of 10 is 50, of which 10 was paid with the win, so the video adds
        // 40: 110 becomes 150.
        Assert.Equal(150, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal(150, r.Profile.gemPlayer);
        Assert.Equal("+50", win.txtGemWin.Text);
        Assert.Equal("150", LoadGameLevels.instanceLevels!.txtGemWin.Text);
        Assert.Equal("150", LoadGameLevels.instanceLevels!.txtGemAll.Text);
        // The button goes dead after the payment, so the second request below calls the event
        // directly.
        Assert.False(r.Buttons.btnX2Gem.Interactable);
        Assert.Equal(1, r.Game.Log.Count(Watched));

        // A second video finished for the same win (asked for before the first had paid) pays nothing more.
        r.Buttons.eventX5Coint();
        r.WatchAndClose();
        r.Frames(1);
        // Two finished videos in the log show that the second did run to its end; the balance
        // below shows that it paid nothing.
        Assert.Equal(2, r.Game.Log.Count(Watched));
        Assert.Equal(150, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal("+50", win.txtGemWin.Text);
    }

    [Theory]
    [InlineData("btnX2Gem")]
    [InlineData("btnFreeGems")]
    [InlineData("btnSkip")]
    public void A_rewarded_video_closed_early_gives_nothing(string button)
    {
        using var r = new ShellRig(Gems(100));
        // The five-fold button is used after a win and the free gems button in the skins popup, so
        // those screens are opened first; skip is on screen during play.
        if (button == "btnX2Gem")
            r.Win();
        if (button == "btnFreeGems")
            r.OpenSkins();
        // Taken after a possible win, so the win's own 10 gems are part of the balance that must
        // not change.
        var gems = r.Prefs.GetInt(StoredKeys.PointGem);
        var texts = (panelWin.InstancePanelWin!.txtGemWin.Text, LoadGameLevels.instanceLevels!.txtGemAll.Text);
        var x5 = r.Buttons.btnX2Gem.Interactable;

        r.Click(button);
        Assert.Equal(HouseAdKind.Rewarded, r.Ads.Showing);
        r.WatchAndClose(2f);
        // 80 frames are more than a second, enough for a late payment or win panel to show itself.
        r.Frames(80);
        Assert.Equal(HouseAdKind.None, r.Ads.Showing);
        Assert.Equal(1, r.Game.Log.Count(ClosedEarly));
        Assert.Equal(gems, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal(texts, (panelWin.InstancePanelWin!.txtGemWin.Text, LoadGameLevels.instanceLevels!.txtGemAll.Text));
        Assert.Equal(x5, r.Buttons.btnX2Gem.Interactable);
        // One video was shown and none was completed.
        Assert.Equal((1, 0), (r.Ads.RewardedShown, r.Ads.RewardedCompleted));
        // The skip must not take effect either, so the level is not won.
        if (button == "btnSkip")
            Assert.False(panelWin.InstancePanelWin.gameWinPanel.ActiveSelf);
    }

    /// <summary>
    /// The unlock needs more than 450 gems and at most 500: one gift on 400 gives 450 and is too
    /// little, two give 500 and are enough. Five gifts from 0 reach only 250.
    /// </summary>
    [Theory]
    [InlineData(1, 400, false)]
    [InlineData(2, 400, true)]
    [InlineData(5, 0, false)]
    public void Each_gift_adds_50_and_the_unlock_button_follows_at_once(int gifts, int start, bool unlockable)
    {
        using var r = new ShellRig(Gems(start));
        r.OpenSkins();
        Assert.False(r.UnlockButton.Interactable);
        for (var k = 1; k <= gifts; k++)
        {
            r.Click("btnFreeGems");
            r.WatchAndClose();
            r.Frames(1);
            // Checked after each gift, so a payment that is missed or doubled shows at the round
            // where it happens.
            Assert.Equal(start + (50 * k), r.Prefs.GetInt(StoredKeys.PointGem));
        }

        Assert.Equal((start + (50 * gifts)).ToString(System.Globalization.CultureInfo.InvariantCulture), LoadGameLevels.instanceLevels!.txtGemAll.Text);
        Assert.Equal(unlockable, r.UnlockButton.Interactable); // the popup stayed open: no refresh by reopening
        Assert.Equal(!unlockable, r.UnlockShort.ActiveSelf);
        Assert.Equal(gifts, r.Game.Log.Count(Watched));
    }

    [Fact]
    public void A_completed_skip_during_play_opens_the_win_with_its_award()
    {
        using var r = new ShellRig();
        // No rider has arrived yet, so the win below can come only from the skip.
        Assert.Empty(r.Level.reachedpeople);
        r.Click("btnSkip");
        r.WatchAndClose();
        // The win panel does not have to be up at once; 70 frames leave it a little over a second.
        r.Frames(70);
        Assert.True(panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf);
        Assert.Equal(10, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal("+10", panelWin.InstancePanelWin.txtGemWin.Text);
        Assert.Equal(1, r.Game.Log.Count(Watched));
    }

    [Fact]
    public void A_skip_from_the_lose_panel_puts_the_win_panel_up_alone_with_its_next_button_reachable()
    {
        using var r = new ShellRig();
        panelLose.InstancePanelLose!.activeTruePanelLose();
        r.Frames(1);
        r.Click("btnSkip");
        r.WatchAndClose();
        r.Frames(70);
        var win = panelWin.InstancePanelWin!;
        Assert.True(win.gameWinPanel.ActiveSelf);
        // The lose panel must be gone, as otherwise two result panels would lie over each other.
        Assert.False(panelLose.InstancePanelLose.gamePanelLose.ActiveSelf);
        var next = win.btnNextLevel.GetComponent<UIButton>()!;
        // A hit test at the button's centre must return the button itself, which proves that
        // nothing lies on top and takes the click.
        Assert.Same(next, r.Game.Ui.HitTest(next.CanvasPosition));
        r.Click(next);
        r.Frames(3);
        Assert.Equal(2, r.Prefs.GetInt(StoredKeys.LevelNow));
    }

    [Fact]
    public void A_won_level_has_nothing_to_skip_the_skip_button_shows_no_video_until_the_next_level()
    {
        using var r = new ShellRig();
        var skip = (UIButton)r.Game.Ui.FindWidget("btnSkip")!;
        Assert.True(skip.Interactable);
        r.Win();
        Assert.False(skip.Interactable);
        // The click goes to a button that is not interactable, so no advert may open and no
        // rewarded video may be counted.
        r.Click(skip);
        r.Frames(2);
        Assert.Equal(HouseAdKind.None, r.Ads.Showing);
        Assert.Equal(0, r.Ads.RewardedShown);

        r.Click(panelWin.InstancePanelWin!.btnNextLevel.GetComponent<UIButton>()!);
        r.Frames(3);
        Assert.Equal(2, r.Prefs.GetInt(StoredKeys.LevelNow));
        // Loading the next level makes the same widget usable again, and a click now opens a
        // video.
        Assert.True(skip.Interactable);
        r.Click(skip);
        Assert.Equal(HouseAdKind.Rewarded, r.Ads.Showing);
    }
}
