using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Profile;

[Collection("Game")]
public sealed class ProgressTests
{
    // stored "levelNow", "leverPlayed" of a 36-level game -> the level the next start plays
    [Theory]
    [InlineData(5, 5, 6)] // closed on the win panel of level 5: on to level 6, as NEXT would have
    [InlineData(5, 4, 5)] // level 5 not won yet
    [InlineData(36, 36, 36)] // the last level has no next one
    [InlineData(0, 0, 0)] // a fresh profile
    [InlineData(3, 7, 3)] // a replay of level 3 left unfinished stays a replay
    public void A_start_after_a_closed_win_panel_goes_on_to_the_next_level(int levelNow, int leverPlayed, int starts)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ropeway-progress-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new PreferenceStore(folder);
            store.SetInt(StoredKeys.LevelNow, levelNow);
            store.SetInt(StoredKeys.LeverPlayed, leverPlayed);
            Assert.Equal(starts != levelNow, LevelStart.ResumeAfterWin(store, 36));
            Assert.Equal(starts, store.GetInt(StoredKeys.LevelNow));
            Assert.Equal(leverPlayed, store.GetInt(StoredKeys.LeverPlayed));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_win_closed_on_its_panel_starts_the_next_run_on_the_next_level_with_its_background_and_pays_it()
    {
        using var shipped = new ShippedGame();
        var store = shipped.Game.Prefs!;
        LevelStart.Prepare(store, 10, 6);
        store.SetInt(StoredKeys.LeverPlayed, 9);
        var game = shipped.Restart();
        for (var f = 0; f < 5; f++)
            game.Tick(ShippedGame.Dt);
        gamemanager.Instance!.winSkipLevel();
        for (var f = 0; f < 90; f++)
            game.Tick(ShippedGame.Dt);
        Assert.True(Ropeway.Ui.panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf);
        var background = LoadGameLevels.instanceLevels!.BackgroundIndex;

        game = shipped.Restart(); // closed on the win panel
        for (var f = 0; f < 5; f++)
            game.Tick(ShippedGame.Dt);
        Assert.Equal(11, gamemanager.Instance!.levelNow);
        Assert.Equal(background + 1, LoadGameLevels.instanceLevels!.BackgroundIndex);
        gamemanager.Instance.winSkipLevel();
        for (var f = 0; f < 90; f++)
            game.Tick(ShippedGame.Dt);
        Assert.NotEqual("+0", Ropeway.Ui.panelWin.InstancePanelWin!.txtGemWin.Text);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(99_999, "99999")]
    [InlineData(100_000, "100.0K")]
    [InlineData(123_456, "123.4K")]
    [InlineData(999_999, "999.9K")]
    [InlineData(1_234_567, "1.2M")]
    [InlineData(999_999_999, "999.9M")]
    [InlineData(int.MaxValue, "2.1B")]
    public void The_gem_counter_abbreviates_past_five_digits_and_never_rounds_up(int balance, string shown) =>
        Assert.Equal(shown, GemMath.Show(balance));

    // arrivals at the win panel of a level with thresholds 4 and 6 -> stars, and what a second, better result keeps
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 3)]
    public void A_win_stores_its_stars_and_a_poorer_replay_never_lowers_them(int arrivals, int stars)
    {
        var shape = new LevelShape { Crowd = 6, Quota = 3, Stars = (4, 6), Start = System.Numerics.Vector3.Zero, Finish = System.Numerics.Vector3.Zero, End = new System.Numerics.Vector3(2f, -1f, 0f) };
        using var w = new PlayWorld([shape]);
        w.LayPath(new(-1.5f, 1f, 0f), new(0f, 2f, 0f), new(1.5f, 1f, 0f), new(2f, -1f, 0f));
        w.Holder.Hold = true;
        w.TickUntil(() => w.Level.spawnedno >= arrivals);
        w.Holder.Hold = false;
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        w.Tick(120);
        Assert.Equal(arrivals, w.Level.Arrivals);
        Assert.Equal(stars, LevelProgress.Stars(w.Store, 1));
        Assert.Equal(stars, w.Win.stars!.Shown);
        Assert.Equal($"ARRIVED {arrivals} / 6", w.Win.txtArrived!.Text);

        // Played again with the bare quota: one star, and the stored ones stay.
        w.Buttons.eventReloadLevel();
        w.Tick(3);
        w.LayPath(new(-1.5f, 1f, 0f), new(0f, 2f, 0f), new(1.5f, 1f, 0f), new(2f, -1f, 0f));
        w.Holder.Hold = true;
        w.TickUntil(() => w.Level.spawnedno >= 3);
        w.Holder.Hold = false;
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        w.Tick(120);
        Assert.Equal(1, w.Level.Stars);
        Assert.Equal(stars, LevelProgress.Stars(w.Store, 1));
        Assert.Equal("+0", w.Win.txtGemWin.Text);
    }
}
