/*
 * Checks that changes made while the win panel is up leave the win in place and reach the screen.
 * ShellRig starts the game with preset preferences, wins the level and clicks buttons.
 */
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class WinPanelProgressTests
{
    [Fact]
    public void Choosing_a_skin_on_the_win_panel_keeps_the_win_and_the_new_crowd_comes_with_the_next_level()
    {
        // The skin's stored state is set beforehand so that its entry can be chosen.
        using var r = new ShellRig(s => s.SetInt(StoredKeys.StateSkin(3), 1));
        r.Win();
        var won = r.Level;
        r.OpenSkins();
        r.Click(r.EntryButton(3));
        r.Frames(3);
        // The same level object must remain, as a reload would lose the win.
        Assert.Same(won, r.Level);
        Assert.True(panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf);
        Assert.True(panelWin.InstancePanelWin.btnNextLevel.ActiveSelf);
        Assert.Equal(3, r.Prefs.GetInt(StoredKeys.TypeSkinNow));

        r.Skins.closePopupSkin();
        r.Frames(60);
        r.Click(panelWin.InstancePanelWin.btnNextLevel.GetComponent<UIButton>()!);
        r.Frames(3);
        Assert.Equal(2, r.Level.levelNow);
        Assert.All(r.Level.peopleparent, p => Assert.Equal("skin3", p.Name));
    }

    [Fact]
    public void Every_balance_on_screen_follows_the_gift_while_the_win_panel_is_up()
    {
        using var r = new ShellRig(s => s.SetInt(StoredKeys.PointGem, 40));
        r.Win();
        var loader = LoadGameLevels.instanceLevels!;
        // The stored 40 shows as 50 after the win, and the gift then brings both texts to 100.
        Assert.Equal("50", loader.txtGemWin.Text);
        r.Buttons.eventGiveGemShop();
        Assert.Equal("100", loader.txtGemWin.Text);
        Assert.Equal("100", loader.txtGemAll.Text);
    }
}
