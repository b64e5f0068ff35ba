using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Level;
using Ropeway.Profile;
using Xunit.Abstractions;
using Ropeway.Ui;

using Ropeway.Tools;

namespace Ropeway.Tests.Tools;

[Collection("Game")]
public sealed class AutoPlayTests(ITestOutputHelper output)
{
    // The whole game from a fresh profile, in order, as the built-in player (human drag speed and reaction time)
    // plays it: every level won, each level's background the one of its ten, and no straight solution after level 2.
    [Fact]
    public void The_built_in_player_wins_every_shipped_level_in_turn()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        var auto = new AutoPlayer(game);
        var files = GameContent.LevelFiles(RepoContent.Folder).Select(Path.GetFileName).ToArray();
        var backgrounds = new Dictionary<int, int>();
        var bends = new Dictionary<int, int>();
        for (var frame = 0; frame < 60 * 60 * 60 && !auto.Finished; frame++)
        {
            auto.BeforeFrame();
            game.Tick(ShippedGame.Dt);
            if (gamemanager.Instance is { } level && level.Game == game && !level.IsDestroyed)
            {
                backgrounds.TryAdd(level.levelNow, LoadGameLevels.instanceLevels!.BackgroundIndex);
                if (level.locked)
                    bends.TryAdd(level.levelNow, level.ropeparent.Transform.ChildCount - 1);
            }
        }

        foreach (var r in auto.Results)
            output.WriteLine($"{files[r.Level - 1]}: {(r.Won ? "won" : "NOT won")} in {r.Seconds:0.0} game seconds, {r.Losses} lost attempt(s), rope bends {bends.GetValueOrDefault(r.Level)}");
        // The level on screen when the player stopped is the one it could not win.
        var stuck = auto.Failure == null ? null : files[Math.Clamp(gamemanager.Instance?.levelNow ?? 1, 1, files.Length) - 1];
        Assert.True(auto.Failure == null, $"could not win {stuck}: {auto.Failure}");
        Assert.True(auto.Finished, "the player stops by itself");
        var levels = files.Length;
        Assert.Equal(Enumerable.Range(1, levels), auto.Won);
        // The last levels' quotas sit near what the player gets across at its best, so a retry there is a player at
        // its limit, not a fault; the rest of the game is won at the first try.
        Assert.All(auto.Lost, n => Assert.True(n > levels - 8, $"{files[n - 1]} was lost on the way"));
        var store = game.Prefs!;
        Assert.Equal(levels, store.GetInt(StoredKeys.LevelNow));
        Assert.Equal(levels, store.GetInt(StoredKeys.LeverPlayed));
        var gems = Enumerable.Range(0, levels).Sum(k => LoadGameLevels.instanceLevels!.gameLevels[k].GetComponent<gamemanager>()!.gemGiveWin);
        Assert.Equal(gems, store.GetInt(StoredKeys.PointGem));

        var count = LoadGameLevels.instanceLevels!.sprBgGame.Length;
        for (var n = 1; n <= levels; n++)
        {
            Assert.True(backgrounds[n] == ((n - 1) / 10) % count, $"{files[n - 1]} shows background {backgrounds[n]}");
            if (n > 2)
                Assert.True(bends[n] >= 1, $"{files[n - 1]}: the rope runs straight from the start to the hook");
        }
    }

    // A person's limits: the finger never moves faster than the drag speed while it holds the handle, and it reacts
    // to the snap no sooner than a reaction time.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_built_in_player_drags_at_a_human_speed_and_reacts_after_a_reaction_time(int seed)
    {
        using var shipped = new ShippedGame(seed);
        shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, 3);
        var game = shipped.Restart(seed);
        var auto = new AutoPlayer(game, seed) { OneLevel = true };
        Vector2? last = null;
        var fastest = 0f;
        double? snapped = null, held = null;
        var wasHeld = false;
        for (var frame = 0; frame < 60 * 60 && !auto.Finished; frame++)
        {
            auto.BeforeFrame();
            var now = game.Time.TimeSinceStart;
            var input = game.Input;
            var at = game.Camera.ScreenToWorld(input.PointerScreenPosition);
            var handle = game.Find("handle")?.GetComponent<Ropeway.Rope.playerscript>();
            if (input.PointerHeld && wasHeld && last is { } before && handle is { IsDragging: true })
                fastest = MathF.Max(fastest, Vector2.Distance(before, at) / ShippedGame.Dt);
            if (snapped != null && held == null && input.PointerHeld)
                held = now;
            last = at;
            wasHeld = input.PointerHeld;
            game.Tick(ShippedGame.Dt);
            if (snapped == null && handle is { reached: true })
                snapped = game.Time.TimeSinceStart;
        }

        Assert.Equal([3], auto.Won);
        Assert.InRange(fastest, AutoPlayer.DragSpeed * 0.5f, AutoPlayer.DragSpeed * 1.05f);
        Assert.NotNull(held);
        Assert.InRange(held!.Value - snapped!.Value, AutoPlayer.ReactionTime - 0.02, AutoPlayer.ReactionTime + AutoPlayer.ReactionSpread + 0.05);
        Assert.Single(auto.Results);
        Assert.Equal(3, auto.Results[0].Level);
        Assert.InRange(auto.Results[0].Seconds, 1.0, 60.0);
    }

    // A blinking laser, an orb, two turrets.
    [Theory]
    [InlineData(13)]
    [InlineData(16)]
    [InlineData(19)]
    public void Timing_the_release_round_the_watched_hazards_saves_riders_that_holding_straight_loses(int level)
    {
        int Deaths(bool timed)
        {
            using var shipped = new ShippedGame();
            shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, level);
            var game = shipped.Restart();
            var auto = new AutoPlayer(game);
            for (var frame = 0; frame < 60 * 60 * 3 && auto.Won.Count + auto.Lost.Count == 0; frame++)
            {
                if (!timed && gamemanager.Instance?.GetComponent<LevelSolution>() is { watch.Length: > 0 } solution)
                    solution.watch = [];
                auto.BeforeFrame();
                game.Tick(ShippedGame.Dt);
            }

            if (timed)
                Assert.Equal([level], auto.Won);
            return game.Log.Tail().Count(line => line == "killed...");
        }

        var timedDeaths = Deaths(timed: true);
        var straightDeaths = Deaths(timed: false);
        Assert.True(timedDeaths + 3 <= straightDeaths, $"timed: {timedDeaths} deaths, held straight: {straightDeaths}");
    }

    [Fact]
    public void A_level_it_cannot_win_is_retried_three_times_and_then_given_up()
    {
        using var shipped = new ShippedGame();
        shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, 4);
        var game = shipped.Restart();
        var auto = new AutoPlayer(game);
        for (var frame = 0; frame < 60 * 60 * 5 && !auto.Finished; frame++)
        {
            // Every copy of level 4 is taken the short way, through the spikes.
            if (gamemanager.Instance?.GetComponent<LevelSolution>() is { path.Length: > 0 } solution)
                solution.path = [];
            auto.BeforeFrame();
            game.Tick(ShippedGame.Dt);
        }

        Assert.True(auto.Finished);
        Assert.Equal([4, 4, 4, 4], auto.Lost);
        Assert.Empty(auto.Won);
        Assert.Contains("level 4", auto.Failure);
        // Three retries were pressed (the fourth loss gives up): one interstitial, at the second.
        Assert.Equal(3, eventBtnNextReloadLevel.instanceEventBtnNext!.indexAds);
        Assert.Equal(1, eventBtnNextReloadLevel.instanceEventBtnNext.InterstitialsRequested);
        Assert.Equal(4, game.Prefs!.GetInt(StoredKeys.LevelNow));
        Assert.Equal(0, game.Prefs.GetInt(StoredKeys.PointGem));
    }

    [Fact]
    public void The_runner_plays_headless_to_the_end_and_reports_it()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ropeway-autoplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The last three levels (the whole game is played in process above).
            var levels = GameContent.LevelFiles(RepoContent.Folder).Length;
            var from = levels - 2;
            var state = Path.Combine(folder, "state.json");
            var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--autoplay", "--level", from.ToString(System.Globalization.CultureInfo.InvariantCulture), "--profile", folder, "--state-out", state]);
            Assert.True(code == 0, stderr);
            // The last levels may take a retry (their quotas sit near the player's best); each is won.
            var summary = System.Text.RegularExpressions.Regex.Match(stdout, $@"autoplay: won levels {from}, {from + 1}, {from + 2}; lost (\d+) time\(s\)");
            Assert.True(summary.Success, stdout);
            var retries = int.Parse(summary.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var json = JsonNode.Parse(File.ReadAllText(state))!;
            Assert.Equal(levels, (int)json["prefs"]!["levelNow"]!);
            Assert.True((bool)json["level"]!["isShowPanelWin"]!);
            Assert.Equal((int)json["level"]!["reachedpeople"]!, json["level"]!["reachedpeoplePositions"]!.AsArray().Count);
            // Next was pressed after the first two of them (and retry after each loss), each press counted: an
            // interstitial at every second.
            Assert.Equal(2 + retries, (int)json["ads"]!["indexAds"]!);
            Assert.Equal((2 + retries) / 2, (int)json["ads"]!["interstitials"]!);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
