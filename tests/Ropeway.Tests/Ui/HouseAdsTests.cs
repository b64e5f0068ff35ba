/*
 * Drives the house adverts through a full game shell, the way a player's presses reach them. Tests
 * ask for a card through the game's buttons or directly through r.Ads, run frames to let its
 * countdown pass, and click its close button. A closed card reports back in the following frame,
 * not inside the click, so tests check both sides of that frame. While a card is up, the level's
 * clock and touches are held back.
 */
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>The house adverts as the game's buttons and callbacks meet them.</summary>
[Collection("Game")]
public sealed class HouseAdsTests
{
    /// <summary>
    /// The trailing space is part of the logged line.
    /// </summary>
    private const string Resumed = "Interstitial closed from: house -> Resume Game ";

    [Fact]
    public void From_level_3_the_second_press_shows_an_interstitial_that_closes_after_2_s_and_calls_back_once()
    {
        using var r = new ShellRig(s => s.SetInt(StoredKeys.LevelNow, 3));
        // The first press only counts; with level 3 stored, every second press brings a card.
        r.Buttons.eventReloadLevel();
        r.Frames(2);
        Assert.Equal(HouseAdKind.None, r.Ads.Showing);
        r.Buttons.eventReloadLevel();
        r.Frames(1);
        Assert.Equal(HouseAdKind.Interstitial, r.Ads.Showing);
        Assert.Equal(1, r.Ads.InterstitialsShown);

        // 1 s in: the close button does nothing yet.
        r.Frames(58);
        Assert.InRange(r.Ads.SecondsLeft, 0.9f, 1.1f);
        r.Click(HouseAdvertisingService.CloseButtonName);
        Assert.Equal(HouseAdKind.Interstitial, r.Ads.Showing);
        Assert.Equal(0, r.Game.Log.Count(Resumed));

        r.Frames(62);
        Assert.Equal(0f, r.Ads.SecondsLeft);
        r.Click(HouseAdvertisingService.CloseButtonName);
        Assert.Equal(HouseAdKind.None, r.Ads.Showing);
        Assert.Equal(0, r.Game.Log.Count(Resumed)); // after the close, in the next frame
        // Several frames instead of one, so a callback repeated in later frames would show up in
        // the count.
        r.Frames(5);
        Assert.Equal(1, r.Game.Log.Count(Resumed));

        r.Buttons.eventReloadLevel(); // third: nothing
        r.Frames(2);
        Assert.Equal(HouseAdKind.None, r.Ads.Showing);
        r.Buttons.eventReloadLevel(); // fourth: the next one
        r.Frames(1);
        Assert.Equal(HouseAdKind.Interstitial, r.Ads.Showing);
        Assert.Equal(2, r.Ads.InterstitialsShown);
    }

    [Fact]
    public void Under_an_advert_the_level_gets_no_touch_and_no_time_and_the_buttons_under_it_stay_unpressed()
    {
        using var r = new ShellRig(s => s.SetInt(StoredKeys.LevelNow, 3));
        r.Buttons.eventSkipLevel();
        r.Frames(1);
        // Read with the card already up; the level's clock must still show this same value more
        // than 60 frames later.
        var time = r.Game.Time.TimeSinceStart;
        var skins = r.Game.Ui.FindWidget("btnSkins")!;
        r.Click(skins);
        Assert.False(r.Skins.popupSkins!.ActiveSelf);
        r.Game.Input.SetPointer(true, r.Game.Ui.CanvasToScreen(skins.CanvasPosition));
        r.Frames(1);
        // The raw state still sees the finger, while the state that the level reads is masked by
        // the card.
        Assert.True(r.Game.Input.PointerHeldRaw);
        Assert.False(r.Game.Input.PointerHeld);
        Assert.False(r.Game.Input.PointerPressed);
        r.Game.Input.SetPointer(false, r.Game.Ui.CanvasToScreen(skins.CanvasPosition));
        r.Frames(60);
        Assert.Equal(time, r.Game.Time.TimeSinceStart);
        // About 1 s has passed, so this card started near 5 s.
        Assert.InRange(r.Ads.SecondsLeft, 3.8f, 4f); // the card's own clock runs on real time

        // Closed: the lift of the closing click still belongs to the advert; time and touches come back after it.
        r.Click(HouseAdvertisingService.CloseButtonName);
        Assert.False(r.Game.Input.PointerReleased);
        r.Frames(1);
        Assert.True(r.Game.Time.TimeSinceStart > time);
        r.Game.Input.SetPointer(true, Elsewhere());
        r.Frames(1);
        Assert.True(r.Game.Input.PointerPressed);
    }

    [Fact]
    public void A_request_made_while_a_card_is_up_waits_its_turn_and_each_callback_comes_once_after_its_close()
    {
        using var r = new ShellRig();
        var calls = new List<string>();
        r.Ads.ShowRewardedVideo((done, network) => calls.Add($"video {done} {network}"));
        r.Ads.ShowInterstitial(network => calls.Add($"interstitial {network}"));
        // Only the waiting interstitial is counted here, not the video already on show.
        Assert.Equal(1, r.Ads.Waiting);
        r.WatchAndClose();
        Assert.Empty(calls);
        // One frame both delivers the video's callback and brings up the waiting interstitial.
        r.Frames(1);
        Assert.Equal(["video True house"], calls);
        Assert.Equal(HouseAdKind.Interstitial, r.Ads.Showing);
        // 2.1 s is just past the interstitial's 2 s countdown.
        r.WatchAndClose(2.1f);
        r.Frames(30);
        Assert.Equal(["video True house", "interstitial house"], calls);
        Assert.Equal(HouseAdKind.None, r.Ads.Showing);
    }

    [Fact]
    public void The_banner_at_the_bottom_covers_no_button_on_any_screen()
    {
        using var r = new ShellRig();
        Assert.True(r.Ads.BannerShown);
        var banner = r.Game.Find("adBanner")!.GetComponent<UIBox>()!;
        // The canvas is 960 high with its origin in the middle, so -480 is the bottom edge; the
        // width of 540 spans it completely.
        Assert.Equal(-480f, banner.CanvasPosition.Y - (banner.CanvasSize.Y / 2f), 3);
        Assert.Equal(540f, banner.CanvasSize.X, 3);
        AssertClear(r, banner, "play");
        r.OpenSkins();
        AssertClear(r, banner, "skin collection");
        r.Click("btnCloseSkins");
        r.Frames(45);
        r.Win();
        AssertClear(r, banner, "win panel");
        // The win panel is closed first, so its buttons don't count towards the check of the lose
        // panel.
        panelWin.InstancePanelWin!.activeFalsePanelWin();
        panelLose.InstancePanelLose!.activeTruePanelLose();
        AssertClear(r, banner, "lose panel");
    }

    private static void AssertClear(ShellRig r, UIBox banner, string screen)
    {
        var buttons = new List<UIButton>();
        foreach (var canvas in r.Game.Ui.Canvases())
            Collect(canvas.GameObject, buttons);
        // The advert's own close button is left out, and so is any button that isn't visible at
        // the moment.
        var shown = buttons.Where(b => b.IsVisible && b.GameObject != r.Game.Find(HouseAdvertisingService.CloseButtonName)).ToList();
        // Without a visible button the loop below would pass without checking anything.
        Assert.NotEmpty(shown);
        var top = banner.CanvasPosition.Y + (banner.CanvasSize.Y / 2f);
        foreach (var b in shown)
        {
            // Only heights are compared, because the banner fills the whole width; a button that
            // just touches its top already fails.
            var bottom = b.CanvasPosition.Y - (b.CanvasSize.Y / 2f);
            Assert.True(bottom > top, $"{screen}: '{b.GameObject.Name}' reaches down to {bottom}, under the banner's top {top}");
        }
    }

    private static void Collect(GameObject go, List<UIButton> into)
    {
        // Walks the whole tree without regard to active state; AssertClear filters by visibility
        // afterwards.
        foreach (var c in go.Components)
        {
            if (c is UIButton b)
                into.Add(b);
        }

        foreach (var child in go.Transform.Children)
            Collect(child.GameObject, into);
    }

    // A point of the playfield away from every button.
    private static System.Numerics.Vector2 Elsewhere() => new(270f, 600f);
}
