/*
 * Checks that a won level is saved as one unit and that gem sums stay between zero and
 * int.MaxValue. SeedProfile stores a starting balance and restarts, WinLevelOne then plays a win
 * and can break it off by throwing from the store's WriteStep hook, and a further restart shows
 * what reached the disk.
 */
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Profile;

[Collection("Game")]
public sealed class WinSaveTests
{
    /// <summary>
    /// A type of its own, so WinLevelOne catches the staged kill and lets real failures through.
    /// </summary>
    private sealed class Killed : Exception;

    private static void SeedProfile(ShippedGame shipped, int gems)
    {
        var store = shipped.Game.Prefs!;
        store.SetInt(StoredKeys.PointGem, gems);
        store.SetInt(StoredKeys.LevelNow, 1);
        // The running game has already booted with the old values; the restart makes it begin from
        // the seeded ones.
        shipped.Restart();
    }

    // Runs the win of level 1; returns false when the store was "killed" at one of its write steps.
    private static bool WinLevelOne(Game game, int killAt, List<string> steps)
    {
        game.Prefs!.WriteStep = step =>
        {
            steps.Add(step);
            // The step is added first, so the count starts at 1 and a killAt of 0 never throws.
            if (steps.Count == killAt)
                throw new Killed();
        };
        for (var f = 0; f < 5; f++)
            game.Tick(ShippedGame.Dt);
        // Wins whichever level is running, so after a restart on level 2 the same method wins that
        // one.
        gamemanager.Instance!.winSkipLevel();
        try
        {
            for (var f = 0; f < 120 && !panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf; f++)
                game.Tick(ShippedGame.Dt);
        }
        catch (Killed)
        {
            return false;
        }
        finally
        {
            // Cleared after a kill too, so later writes of this store do not throw.
            game.Prefs.WriteStep = null;
        }

        Assert.True(panelWin.InstancePanelWin!.gameWinPanel.ActiveSelf, "the win panel opened");
        return true;
    }

    [Fact]
    public void A_kill_at_any_write_step_of_a_win_leaves_the_whole_win_or_none_and_the_level_never_pays_twice()
    {
        const int gems = 30;
        var killAt = 1;
        for (; killAt < 40; killAt++)
        {
            using var shipped = new ShippedGame();
            SeedProfile(shipped, gems);
            var steps = new List<string>();
            var finished = WinLevelOne(shipped.Game, killAt, steps);

            var store = shipped.Restart().Prefs!;
            // From 30 gems, a whole win reads 40 gems, level 1 marked and level 2 next; no win
            // reads 30, 0 and 1. Any mixture is a torn save.
            var paid = store.GetInt(StoredKeys.PointGem);
            var marked = store.GetInt(StoredKeys.LeverPlayed);
            // A whole win starts the next run on level 2, as NEXT would have.
            var whole = paid == gems + 10 && marked == 1 && store.GetInt(StoredKeys.LevelNow) == 2;
            var none = paid == gems && marked == 0 && store.GetInt(StoredKeys.LevelNow) == 1;
            Assert.True(whole || none, $"killed at write step {killAt} ({string.Join(",", steps)}): pointGem {paid}, leverPlayed {marked}");

            // Winning again after the restart pays only what was not paid yet: level 1 once, or level 2 after it.
            Assert.True(WinLevelOne(shipped.Game, 0, []));
            // After a whole win, level 2 adds its own 10: 30 + 20 = 50. After none, level 1 pays
            // for the first time: 30 + 10 = 40.
            Assert.Equal(gems + (whole ? 20 : 10), shipped.Game.Prefs!.GetInt(StoredKeys.PointGem));
            if (finished)
            {
                Assert.Equal(["write", "replace", "done"], steps);
                break;
            }
        }

        // A win's save has three steps, so kills at 1, 2 and 3 strike and the fourth run is the
        // first to finish.
        Assert.Equal(4, killAt);
    }

    /// <summary>
    /// The win pays 10: int.MaxValue - 5 would overflow and stops at the limit, and -50 counts as 0
    /// before the 10 is added.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-50, 10)]
    [InlineData(90, 100)]
    public void A_win_saturates_the_gem_balance_and_never_stores_a_negative_one(int before, int after)
    {
        using var shipped = new ShippedGame();
        SeedProfile(shipped, before);
        Assert.True(WinLevelOne(shipped.Game, 0, []));
        Assert.Equal(after, shipped.Game.Prefs!.GetInt(StoredKeys.PointGem));
        Assert.Equal(after, getInfo.InstanceInfoPlayer!.gemPlayer);
        Assert.Equal(after, new PreferenceStore(shipped.ProfileFolder).GetInt(StoredKeys.PointGem));
    }

    /// <summary>
    /// A negative balance is raised to zero before the sum, so -7 and 50 give 50, not 43;
    /// int.MinValue and -1 give 0 without wrapping round.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 500, int.MaxValue)]
    [InlineData(int.MaxValue, -500, int.MaxValue - 500)]
    [InlineData(400, -500, 0)]
    [InlineData(-7, 50, 50)]
    [InlineData(int.MinValue, -1, 0)]
    public void Gem_sums_saturate_between_zero_and_the_limit(int balance, int amount, int expected) =>
        Assert.Equal(expected, GemMath.Add(balance, amount));
}
