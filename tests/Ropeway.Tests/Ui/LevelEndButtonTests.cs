/*
 * Checks what the retry and next buttons do at the end of a level: when a press counts towards an
 * interstitial, what is stored and which level is loaded. Each test starts a PlayWorld with a
 * chosen stored level and presses the buttons, ticking after each press so that the change of
 * level can take place. Wins go through WinAndPressNext, which skips the level and clicks the
 * button on the real win panel.
 */
using Ropeway.Profile;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class LevelEndButtonTests
{
    private static LevelShape[] Levels(int n) => [.. Enumerable.Range(0, n).Select(_ => new LevelShape())];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Below_level_3_retry_never_counts_nor_shows_an_interstitial(int stored)
    {
        using var w = new PlayWorld(Levels(6), s => s.SetInt(StoredKeys.LevelNow, stored));
        // Five presses would be enough for two requests if they were counted.
        for (var k = 0; k < 5; k++)
        {
            w.Buttons.eventReloadLevel();
            w.Tick();
        }

        // Checked on both sides: the buttons' own counters and the requests that reached the
        // advert service.
        Assert.Equal(0, w.Buttons.indexAds);
        Assert.Equal(0, w.Ads.InterstitialRequests);
        Assert.Equal(0, w.Buttons.InterstitialsRequested);
    }

    [Fact]
    public void From_level_3_every_second_counted_press_asks_for_an_interstitial_next_and_retry_alike()
    {
        using var w = new PlayWorld(Levels(9), s => s.SetInt(StoredKeys.LevelNow, 3));
        // Holds the running total after each press, so the list shows which press raised it: the
        // second and the fourth.
        var requests = new List<int>();
        w.Buttons.eventReloadLevel(); // 1
        w.Tick(2);
        requests.Add(w.Ads.InterstitialRequests);
        w.Buttons.eventReloadLevel(); // 2
        w.Tick(2);
        requests.Add(w.Ads.InterstitialRequests);
        WinAndPressNext(w); // 3, level 4
        requests.Add(w.Ads.InterstitialRequests);
        WinAndPressNext(w); // 4, level 5
        requests.Add(w.Ads.InterstitialRequests);
        w.Buttons.eventReloadLevel(); // 5
        w.Tick(2);
        requests.Add(w.Ads.InterstitialRequests);

        Assert.Equal([0, 1, 1, 2, 2], requests);
        Assert.Equal(5, w.Buttons.indexAds);
        // Two wins raise the level from 3 to 5; the three retries leave it alone.
        Assert.Equal(5, w.Profile.levelsPlayer);
        Assert.Equal(2, w.Game.Log.Count("ads: interstitial requested (stand-in, nothing shown)"));
    }

    [Fact]
    public void Next_after_winning_level_2_is_the_first_counted_press()
    {
        using var w = new PlayWorld(Levels(5), s => s.SetInt(StoredKeys.LevelNow, 2));
        // The win raises the level from 2 to 3 before the press is judged, so it already counts;
        // as the first one it brings no advert.
        WinAndPressNext(w);
        Assert.Equal(3, w.Profile.levelsPlayer);
        Assert.Equal(1, w.Buttons.indexAds);
        Assert.Equal(0, w.Ads.InterstitialRequests);
    }

    [Fact]
    public void Next_after_winning_level_4_stores_5_and_copies_the_fifth_level()
    {
        using var w = new PlayWorld(Levels(6), s => s.SetInt(StoredKeys.LevelNow, 4));
        var before = w.Level;
        WinAndPressNext(w);
        Assert.Equal(5, w.Store.GetInt(StoredKeys.LevelNow));
        Assert.Equal(5, w.Profile.levelsPlayer);
        // The loader's index starts at zero, so 4 is the level shown as "LEVEL 5".
        Assert.Equal(4, w.Loader.level);
        Assert.Equal("LEVEL 5", w.Loader.txtLevels.Text);
        Assert.NotSame(before, w.Level);
        Assert.Equal(5, w.Level.levelNow);
        Assert.Equal("level5", w.Loader.posLevels.Transform.GetChild(0).Name);
        // A single child means that the previous level's copy is gone and doesn't stay beneath the
        // new one.
        Assert.Equal(1, w.Loader.posLevels.Transform.ChildCount);
        Assert.Contains("ClickNextLevel", w.Game.Log.Tail());
    }

    [Fact]
    public void Next_clears_the_background_flag_and_retry_leaves_it()
    {
        using var w = new PlayWorld(Levels(3));
        // Set by hand, so that each button's effect on the flag can be told apart.
        w.Loader.isCreateBG = true;
        w.Buttons.eventReloadLevel();
        Assert.True(w.Loader.isCreateBG);
        Assert.Equal(0, w.Store.GetInt(StoredKeys.LevelNow));
        WinAndPressNext(w);
        Assert.False(w.Loader.isCreateBG);
    }

    [Fact]
    public void Next_before_the_quota_is_met_stays_on_the_level()
    {
        using var w = new PlayWorld(Levels(3));
        var before = w.Level;
        w.Buttons.eventNextLevel();
        w.Tick(2);
        Assert.Same(before, w.Level);
        Assert.Equal(0, w.Store.GetInt(StoredKeys.LevelNow));
        // The press isn't lost: it sets LevelPass even though the level stays.
        Assert.True(w.Level.LevelPass, "the request waits for the quota");
    }

    [Fact]
    public void The_interstitial_close_line_is_logged_as_is()
    {
        using var w = new PlayWorld();
        w.Buttons.InterstitialClosed("NetA");
        Assert.Equal("Interstitial closed from: NetA -> Resume Game ", w.Game.Log.Tail(1)[0]);
    }

    /// <summary>Wins the current level by its skip and presses next on the opened win panel.</summary>
    internal static void WinAndPressNext(PlayWorld w)
    {
        w.Level.winSkipLevel();
        // The panel opens some frames after the skip, and its button may be clicked only once it
        // is up.
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        var next = w.Win.btnNextLevel.GetComponent<UIButton>()!;
        next.Click();
        // Gives the new level time to replace the old one, since callers read w.Level and the
        // counters straight away.
        w.Tick(2);
    }
}
