/*
 * Tests what happens from a rider's arrival to the end of a level: the places in the stack, the
 * counter, the win with its award, the loss, and the skip. RideAll sends the crowd over a fixed
 * path until enough have arrived, and the tests then read the level's counts, the panels and the
 * stored values. Gems and levels live in the store and outlast a reload, which is why a second win
 * can be told from the first.
 */
using System.Numerics;
using Ropeway.Profile;

namespace Ropeway.Tests.Level;

[Collection("Game")]
public sealed class ArrivalTests
{
    /// <summary>
    /// The finish is at the origin, so places in the stack read as plain offsets. The crowd of 25
    /// is below the quota of 30, so this shape is not won by riding; tests that need a win override
    /// both.
    /// </summary>
    private static readonly LevelShape Origin = new()
    {
        Crowd = 25,
        Quota = 30,
        Start = new Vector3(-2f, 0f, 0f),
        Finish = Vector3.Zero,
        End = new Vector3(2f, -1f, 0f),
    };

    /// <summary>
    /// The number is a total, not an addition: after RideAll(w, 5), RideAll(w, 7) waits for two
    /// more. The crowd is sent while Hold is true, and it is let go once the number is reached.
    /// </summary>
    private static void RideAll(PlayWorld w, int arrivals)
    {
        // Over the finish marker and down to "end", well clear of the stack.
        w.LayPath(new Vector3(-1.5f, 1f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1.5f, 1f, 0f), new Vector3(2f, -1f, 0f));
        w.Holder.Hold = true;
        w.TickUntil(() => w.Level.reachedpeople.Count >= arrivals);
        w.Holder.Hold = false;
    }

    [Fact]
    public void Twenty_five_arrivals_stack_in_rows_of_ten_ten_and_the_rest()
    {
        using var w = new PlayWorld([Origin]);
        RideAll(w, 25);
        w.Tick(2);
        var got = w.Level.reachedpeople.Select(p => p.Transform.Position).ToArray();
        Assert.Equal(25, got.Length);
        for (var k = 0; k < 25; k++)
        {
            // Places as x, y and z. The first arrival stands on the marker itself, the rest of its
            // row at z 0.08 and later rows at z 0.8; arrival 13 is at (0.3, 0.1, 0.8).
            var (x, y, z) = k switch
            {
                0 => (0f, 0f, 0f),
                < 10 => (0.1f * k, 0f, 0.08f),
                < 20 => (0.1f * (k - 10), 0.1f, 0.8f),
                _ => (0.1f * (k - 20), 0.2f, 0.8f),
            };
            Assert.True(Vector3.Distance(new Vector3(x, y, z), got[k]) < 1e-4f, $"arrival {k} at {got[k]}, expected ({x}, {y}, {z})");
        }

        // Whole messages are counted, so the four "next x_continous" do not add to "next x".
        Assert.Equal(1, w.Game.Log.Count("next x"));
        Assert.Equal(4, w.Game.Log.Count("next x_continous"));
        Assert.Equal(25, w.Game.Log.Count("wroked...!!!"));
        Assert.Equal(25, w.Game.Log.Count("running.."));
        // The marker is not on the next free place, which would be x = 0.5; the test pins where
        // the stacking leaves it.
        var marker = w.Level.lastpos.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, 0.08f), marker) < 1e-4f, $"marker at {marker}");
        Assert.Equal(25, w.Level.childs);
        Assert.Equal(25, w.Level.peoplereached);
        // Everybody has arrived, so nobody is left to wait for and nobody is on the rope.
        Assert.Equal(0, w.Level.recived);
        Assert.Equal(0, w.Level.indexPeopleOnRope);
        Assert.Equal("25 / 30", w.Counter);
        // One arrival sound each, played on the registry's own source: no copies left in the scene.
        Assert.Equal(25, w.Game.Audio.Pending.Count(p => p.Clip.Name == "coin"));
        Assert.Equal(0, w.LiveCount("coin(copy)") + w.LiveCount("coin"));
    }

    /// <summary>
    /// A tenth of a second is 6 ticks: after 4 the text is not there yet, after 7 it is.
    /// </summary>
    [Fact]
    public void The_counter_shows_after_a_tenth_of_a_second_at_the_levels_mark()
    {
        using var w = new PlayWorld([new LevelShape { Quota = 12 }]);
        w.Tick(4);
        Assert.NotEqual("0 / 12", w.Counter);
        w.Tick(3);
        Assert.Equal("0 / 12", w.Counter);
        Assert.True(w.Loader.txtPeople.ActiveSelf);
        Assert.Equal(new Vector3(0f, 3f, 0f), w.Loader.txtPeople.Transform.Position);
    }

    [Fact]
    public void Arrivals_past_the_quota_are_placed_and_counted_under_one_win_sequence()
    {
        using var w = new PlayWorld([Origin with { Crowd = 7, Quota = 5 }]);
        RideAll(w, 5);
        Assert.True(w.Level.IsShowPanelWin);
        // Two more arrive while the win is already running. They are still placed and counted, but
        // the 10 gems below are paid once.
        RideAll(w, 7);
        Assert.Equal("7 / 5", w.Counter);
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        w.Tick(120);
        Assert.Equal(10, w.Store.GetInt(StoredKeys.PointGem));
        Assert.Equal(7, w.Level.childs);
        // The seventh arrival has index 6, so it stands at 0.6 in the first row.
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0.08f), w.Level.reachedpeople[6].Transform.Position) < 1e-4f);
        Assert.False(w.Loader.txtPeople.ActiveSelf, "the win hides the counter");
    }

    [Fact]
    public void The_first_win_pays_and_stores_and_a_second_before_advancing_shows_plus_0()
    {
        using var w = new PlayWorld([Origin with { Crowd = 3, Quota = 2 }, Origin]);
        RideAll(w, 2);
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        Assert.Equal("+10", w.Win.txtGemWin.Text);
        Assert.Equal(10, w.Store.GetInt(StoredKeys.PointGem));
        Assert.Equal(1, w.Store.GetInt(StoredKeys.LevelNow));
        Assert.Equal(1, w.Store.GetInt(StoredKeys.LeverPlayed));
        Assert.Equal((10, 1, 1), (w.Profile.gemPlayer, w.Profile.levelsPlayer, w.Profile.levelsPlayed));
        Assert.True(w.Buttons.btnX2Gem.Interactable);
        Assert.Equal("10", w.Loader.txtGemWin.Text);

        // Replays the same level without advancing. Its award is already stored as paid, so the
        // second win shows +0, the gems stay at 10 and the button for doubling them is off.
        w.Buttons.eventReloadLevel();
        w.Tick(3);
        Assert.False(w.Win.gameWinPanel.ActiveSelf);
        RideAll(w, 2);
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        Assert.Equal("+0", w.Win.txtGemWin.Text);
        Assert.Equal(10, w.Store.GetInt(StoredKeys.PointGem));
        Assert.Equal(1, w.Store.GetInt(StoredKeys.LevelNow));
        Assert.False(w.Buttons.btnX2Gem.Interactable);
    }

    [Theory]
    // stored level and last paid level, past the three authored ones -> award line, then stored levelNow, leverPlayed, gems
    [InlineData(5, 2, "+10", 3, 3, 10)] // level 3 never paid: it pays once, and the stored level comes back to it
    [InlineData(5, 5, "+0", 5, 5, 0)] // levels up to 5 paid: level 3 is a replay
    [InlineData(4, 3, "+0", 4, 3, 0)] // level 3 already paid
    public void A_stored_level_past_the_last_pays_by_the_number_of_the_level_played(int stored, int paid, string award, int levelNow, int leverPlayed, int gems)
    {
        // The values are stored before the world is built, because the level to play is chosen
        // from them at the start.
        using var w = new PlayWorld([Origin, Origin, Origin], s =>
        {
            s.SetInt(StoredKeys.LevelNow, stored);
            s.SetInt(StoredKeys.LeverPlayed, paid);
        });
        // Stored levels past the end play the last one, here 3, and the award goes by that number:
        // with 2 as the last paid level, 3 is new and pays; with 3 or 5 it does not.
        Assert.Equal(3, w.Level.levelNow);
        w.Level.winSkipLevel();
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        Assert.Equal(award, w.Win.txtGemWin.Text);
        Assert.Equal((levelNow, leverPlayed, gems), (w.Store.GetInt(StoredKeys.LevelNow), w.Store.GetInt(StoredKeys.LeverPlayed), w.Store.GetInt(StoredKeys.PointGem)));
        Assert.Equal(gems > 0, w.Buttons.btnX2Gem.Interactable);
        // The last level has no next one to offer.
        Assert.False(w.Win.btnNextLevel.ActiveSelf);
    }

    [Fact]
    public void A_level_with_its_own_award_pays_it_once_a_second_after_the_quota()
    {
        using var w = new PlayWorld([Origin with { Crowd = 2, Quota = 1, GemGiveWin = 25 }]);
        RideAll(w, 1);
        // RideAll stops on the tick that meets the quota, so 59 more are just short of the second
        // and the panel must come within the next 3.
        w.Tick(59);
        Assert.False(w.Win.gameWinPanel.ActiveSelf, "the panel waits a second");
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf, 3);
        Assert.Equal("+25", w.Win.txtGemWin.Text);
        Assert.Equal(25, w.Store.GetInt(StoredKeys.PointGem));
    }

    [Fact]
    public void Eighty_arrivals_stack_in_rows_of_ten_each_rising_above_the_last()
    {
        using var w = new PlayWorld([Origin with { Crowd = 80, Quota = 80 }]);
        RideAll(w, 80);
        w.Tick(2);
        var got = w.Level.reachedpeople.Select(p => p.Transform.Position).ToArray();
        Assert.Equal(80, got.Length);
        for (var k = 0; k < 80; k++)
        {
            // Ten to a row across the deck's first 0.9 from the finish marker, a row 0.1 above the one before.
            var expected = new Vector2(0.1f * (k % 10), 0.1f * (k / 10));
            Assert.True(Vector2.Distance(expected, new Vector2(got[k].X, got[k].Y)) < 1e-4f, $"arrival {k} at {got[k]}, expected {expected}");
        }

        // One fewer than the seven changes of row, just as 25 arrivals with two changes log it
        // once.
        Assert.Equal(6, w.Game.Log.Count("next x"));
    }

    [Fact]
    public void The_loss_waits_until_everybody_has_started_climbing()
    {
        using var w = new PlayWorld([Origin with { Crowd = 3, Quota = 3 }]);
        // Makes it look as if nobody were left while no rider has started: the check must not call
        // that a loss.
        w.Level.recived = 0;
        w.Level.checkFinishGame();
        Assert.False(w.Lose.gamePanelLose.ActiveSelf);

        var enemy = w.Game.CreateObject("saw");
        enemy.Tag = "enemy";
        // Switched off, so the saw hits nobody by itself and just serves as the collider handed to
        // OnTriggerEnter below.
        var blade = enemy.AddComponent(new Ropeway.Engine.Physics.CircleCollider { IsTrigger = true, Enabled = false });
        w.Level.recived = 3;
        w.LayPath(new Vector3(-1.5f, 1f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1.5f, 1f, 0f), new Vector3(2f, -1f, 0f));
        // Hold stays on, unlike in RideAll, so that the third rider has started by the time the
        // second arrives.
        w.Holder.Hold = true;
        w.TickUntil(() => w.Level.reachedpeople.Count == 2);
        Assert.False(w.Lose.gamePanelLose.ActiveSelf);
        var last = w.Rider(2);
        Assert.True(w.Level.playerssent == 3, "all three have started");
        // Two arrivals and this death take recived from 3 to 0. With 2 of the 3 needed, the loss
        // shows at once.
        last.OnTriggerEnter(blade);
        Assert.Equal(0, w.Level.recived);
        Assert.True(w.Lose.gamePanelLose.ActiveSelf);
        Assert.Equal("LEVEL 1", w.Lose.txtLevel.Text);
        Assert.False(w.Win.gameWinPanel.ActiveSelf);
    }

    [Fact]
    public void A_skip_fills_the_arrivals_to_the_quota_and_wins_without_refreshing_the_counter()
    {
        using var w = new PlayWorld([Origin with { Crowd = 6, Quota = 5 }]);
        RideAll(w, 2);
        w.Holder.Hold = false;
        w.Level.winSkipLevel();
        // The skip adds a full quota on top of those who arrived: 2 + 5 = 7. The counter keeps its
        // old text.
        Assert.Equal(7, w.Level.reachedpeople.Count);
        Assert.True(w.Level.IsShowPanelWin);
        Assert.Equal("2 / 5", w.Counter);
        w.TickUntil(() => w.Win.gameWinPanel.ActiveSelf);
        Assert.Equal("+10", w.Win.txtGemWin.Text);
        Assert.Equal(10, w.Store.GetInt(StoredKeys.PointGem));
    }

    /// <summary>
    /// Run with and without arrivals before the skip. Even with 0, RideAll lays the path that the
    /// later riders need.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Arrivals_after_a_skip_take_the_next_places_of_the_stack(int beforeSkip)
    {
        var finish = new Vector3(1f, 0.5f, 0f);
        using var w = new PlayWorld([Origin with { Crowd = 12, Quota = 3, Finish = finish }]);
        RideAll(w, beforeSkip);
        w.Level.winSkipLevel();
        w.Holder.Hold = true;
        // Waits until all twelve have set out and none is still due.
        w.TickUntil(() => w.Level.spawnedno == 12 && w.Level.recived == 0);
        w.Holder.Hold = false;
        w.Tick(5);
        // The skip fills the list with the level's own object. Those entries are dropped here, and
        // the riders left must be twelve different ones in order of arrival.
        var real = w.Level.reachedpeople.Where(p => !ReferenceEquals(p, w.Level.GameObject)).ToArray();
        Assert.Equal(12, real.Distinct().Count());
        for (var k = 0; k < 12; k++)
        {
            // Places go by real arrivals alone, so the skip leaves no gap: the twelfth, index 11,
            // stands at (1.1, 0.6, 0.8) for this finish.
            var expected = k switch
            {
                0 => finish,
                < 10 => finish + new Vector3(0.1f * k, 0f, 0.08f),
                _ => new Vector3(finish.X + (0.1f * (k - 10)), finish.Y + 0.1f, 0.8f),
            };
            Assert.True(Vector3.Distance(expected, real[k].Transform.Position) < 1e-4f, $"arrival {k} at {real[k].Transform.Position}, expected {expected}");
        }

        Assert.Equal(12, w.Level.childs);
        // The level's object is in the list of arrivals but must not be moved to a place in the
        // stack, as the whole level would move with it.
        Assert.Equal(Vector3.Zero, w.Level.Transform.Position);
    }
}
