using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Tools;
using Xunit.Abstractions;

namespace Ropeway.Tests.Tools;

[Collection("Game")]
public sealed class CurveTests(ITestOutputHelper output)
{
    // The shipped levels scored by the three simulated players on the shared seeds; every rule of the curve holds
    // (the skilled player's win on every seed among them). A broken rule names its level.
    [Fact]
    public void The_shipped_levels_keep_the_difficulty_curve()
    {
        var started = DateTime.UtcNow;
        var levels = GameContent.LevelFiles(RepoContent.Folder).Length;
        var table = LevelScore.Of(CurveRunner.Run(RepoContent.Folder, levels));
        var text = new StringWriter();
        DifficultyTable.Write(table, text);
        output.WriteLine(text.ToString());
        output.WriteLine($"{(DateTime.UtcNow - started).TotalSeconds:0.0} s");
        Assert.Equal(Enumerable.Range(1, levels), table.Select(s => s.Level));
        Assert.All(table, s => Assert.Equal(CurveRunner.Seeds.Length, s.Skilled.Seeds));
        var broken = CurveRules.Check(table);
        // A change of play elsewhere can tip the curve: re-measure (--check-content --curve FILE) and set the quotas
        // again with tools/curve-quotas.py, or rework the level the rule names.
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    // A made-up table that keeps every rule, then one change each: the rule it breaks, named with its level.
    [Theory]
    [InlineData("none", null)]
    [InlineData("teaching level lost by the naive player", "level 3: a teaching level must be won by every player; the naive player won 7 of 8 seeds")]
    [InlineData("naive wins a timed level", "level 9: the naive player must lose every level with a hazard to time, from level 6 on")]
    [InlineData("naive wins an untimed level before 13", null)]
    [InlineData("naive wins an untimed level from 13", "level 20: the naive player must lose every level from level 13 on")]
    [InlineData("skilled loses a seed", "level 30: the skilled player must win on every seed; it won 7 of 8 seeds")]
    [InlineData("extras that are not needed", "level 10: extras wait, so the crowd alone (30) must be below the quota (25)")]
    [InlineData("extras before level 8", null)]
    [InlineData("a straight rope", "level 12: the rope must wrap at least once")]
    [InlineData("casual never wins", "level 25: the casual player must win it now and then")]
    [InlineData("casual wins a last level more often", "level 37: the last 8 levels must be the casual player's hardest")]
    [InlineData("casual group no harder", "levels 19-24: the casual player's win rate must fall group by group")]
    [InlineData("skilled margin group no smaller", "levels 25-30: the skilled player's margin must fall group by group")]
    [InlineData("easy last level", "level 48: the last level must be among the 3 hardest by the skilled player's margin")]
    [InlineData("a trial that did not play out", "level 5: a trial did not play out: Skilled seed 2: the handle did not reach the hook")]
    [InlineData("stars not the table's", "level 20: its stars thresholds 30/31 must be the table's 30/30")]
    [InlineData("a stated obstacle the rope missed", "level 14: the rope must wrap round \"wall\", as the level's solution says")]
    [InlineData("a straight route the level states", null)]
    [InlineData("a teaching level with room", null)]
    [InlineData("a teaching level without room", "level 14: it teaches a kind (its own hint), so its quota must leave room to learn: the skilled player's margin 12 % is below 15 %")]
    public void Each_broken_rule_names_the_level_and_the_rule(string change, string? rule)
    {
        var table = GoodTable();
        LevelScore At(int n) => table[n - 1];
        void Set(int n, LevelScore s) => table[n - 1] = s;
        switch (change)
        {
            case "teaching level lost by the naive player":
                Set(3, At(3) with { Naive = At(3).Naive with { Wins = 7 } });
                break;
            case "naive wins a timed level":
                Set(9, At(9) with { Naive = At(9).Naive with { Wins = 1 } });
                break;
            case "naive wins an untimed level before 13":
                Set(9, At(9) with { Timed = false, Naive = At(9).Naive with { Wins = 8 } });
                break;
            case "naive wins an untimed level from 13":
                Set(20, At(20) with { Timed = false, Naive = At(20).Naive with { Wins = 2 } });
                break;
            case "skilled loses a seed":
                Set(30, At(30) with { Skilled = At(30).Skilled with { Wins = 7 } });
                break;
            case "extras that are not needed":
                Set(10, At(10) with { Quota = 25, Crowd = 30, Waiting = 3 });
                break;
            case "extras before level 8":
                Set(7, Synced(At(7) with { Quota = 20, Crowd = 30, Waiting = 3 }));
                break;
            case "a straight rope":
                Set(12, At(12) with { Segments = 1 });
                break;
            case "casual never wins":
                Set(25, At(25) with { Casual = At(25).Casual with { Wins = 0 } });
                break;
            case "casual wins a last level more often":
                Set(44, At(44) with { Casual = At(44).Casual with { Wins = 3 } });
                break;
            case "casual group no harder":
                for (var n = 19; n <= 24; n++)
                    Set(n, At(n) with { Casual = At(n).Casual with { Wins = 6 } });
                break;
            case "skilled margin group no smaller":
                for (var n = 25; n <= 30; n++)
                    Set(n, At(n) with { Skilled = At(n).Skilled with { Margin = 0.4 } });
                break;
            case "easy last level":
                Set(48, At(48) with { Skilled = At(48).Skilled with { Margin = 0.45 } });
                break;
            case "a trial that did not play out":
                Set(5, At(5) with { Failures = ["Skilled seed 2: the handle did not reach the hook"] });
                break;
            case "stars not the table's":
                Set(20, At(20) with { StarsThree = At(20).StarsThree + 1 });
                break;
            case "a stated obstacle the rope missed":
                Set(14, At(14) with { Wrap = ["shelf", "wall"], Unwrapped = ["wall"] });
                break;
            case "a straight route the level states":
                Set(12, At(12) with { Segments = 1, Wrap = [] });
                break;
            case "a teaching level with room":
                Set(14, At(14) with { Teaches = true });
                break;
            case "a teaching level without room":
                Set(14, At(14) with { Teaches = true, Skilled = At(14).Skilled with { Margin = 0.12 } });
                break;
        }

        var broken = CurveRules.Check(table);
        if (rule == null)
            Assert.Empty(broken);
        else
            Assert.Contains(broken, line => line.StartsWith(rule, StringComparison.Ordinal));
    }

    // 48 levels over 8 seeds: the teaching five won by all, the naive player losing from level 6 on, the casual
    // player's wins falling group by group (still above none up to level 40), the margins shrinking to the last level.
    private static List<LevelScore> GoodTable()
    {
        var table = new List<LevelScore>();
        for (var n = 1; n <= 48; n++)
        {
            var group = (n - 1) / 6;
            var casual = n <= 6 ? 8 : n <= 40 ? Math.Max(2, 8 - group) : n <= 42 ? 1 : 0;
            var quota = 10 + n;
            table.Add(Synced(new LevelScore(n, quota, n >= 8 ? quota - 1 : quota, n >= 8 ? 3 : 0, n >= 6, 2, 0, 0,
                new PlayerScore(n <= 5 ? 8 : 0, 8, quota - 5, quota - 3, quota - 3, -0.2, []),
                new PlayerScore(casual, 8, quota - 2, quota, quota, 0.3 - (0.01 * n), []),
                new PlayerScore(8, 8, quota, quota + 2, quota + 2, 0.5 - (0.01 * n), []),
                [])));
        }

        return table;
    }

    // The level's own stars set to the table's.
    private static LevelScore Synced(LevelScore s) => s with { StarsTwo = s.Two, StarsThree = s.Three };

    // What crosses between the trial workers is a line of text: the obstacles the level names and those the rope bent
    // round come back as they went (null, none, names with the separators in them); the table names a stated obstacle
    // that one seed's rope missed.
    [Fact]
    public void A_trial_line_keeps_the_ropes_obstacles_and_the_table_names_one_a_seed_missed()
    {
        Trial T(int seed, string[]? wrap, string[] wrapped) =>
            new(3, PlayerSkill.Skilled, seed, 20, 18, 20, 0, true, 3, 19, 20, null) { Wrap = wrap, Wrapped = wrapped, Teaches = seed == 1 };
        var trials = new[] { T(0, ["wall", "bar"], ["bar", "wall"]), T(1, ["wall", "bar"], ["wall"]), T(2, null, []), T(3, [], ["rock"]) };
        foreach (var t in trials)
        {
            var back = Trial.Decode(t.Encode());
            Assert.Equal(t.Wrap, back.Wrap);
            Assert.Equal(t.Wrapped, back.Wrapped);
            Assert.Equal(t.Teaches, back.Teaches);
            Assert.Equal(t with { Wrap = null, Wrapped = [] }, back with { Wrap = null, Wrapped = [] });
        }

        Assert.Equal(["bar#1", "a#b"], Trial.Decode(T(4, ["bar,1", "a|b"], []).Encode()).Wrap);
        Assert.Equal(["bar"], LevelScore.Of(trials.Take(2)).Single().Unwrapped);
        Assert.Empty(LevelScore.Of(trials.Skip(2)).Single().Unwrapped);
    }

    // The naive player holds straight on; the casual one reacts in 0.4 to 0.6 s; the skilled one in a quarter second
    // or a little more. Both timed players lift the finger for the hazards of a timed level.
    [Theory]
    [InlineData(PlayerSkill.Naive, AutoPlayer.ReactionTime, AutoPlayer.ReactionTime + AutoPlayer.ReactionSpread, false)]
    [InlineData(PlayerSkill.Casual, AutoPlayer.CasualReactionTime, AutoPlayer.CasualReactionTime + AutoPlayer.CasualReactionSpread, true)]
    [InlineData(PlayerSkill.Skilled, AutoPlayer.ReactionTime, AutoPlayer.ReactionTime + AutoPlayer.ReactionSpread, true)]
    public void The_three_players_react_and_time_the_release_as_their_skill_says(PlayerSkill skill, float fastest, float slowest, bool pauses)
    {
        // The reaction to the snap on the first level (nothing to wait for), the pauses on the first timed level.
        var timed = FirstTimedLevel();
        var reactions = new List<double>();
        var lifts = 0;
        foreach (var seed in new[] { 1, 2, 3 })
        {
            reactions.Add(Play(1, skill, seed).Reaction);
            lifts += Play(timed, skill, seed).Lifts;
        }

        output.WriteLine($"reactions {string.Join(", ", reactions.Select(r => r.ToString("0.00")))}; level {timed}: {lifts} lifts while people waited");
        Assert.All(reactions, r => Assert.InRange(r, fastest - 0.02, slowest + 0.05));
        Assert.Equal(pauses, lifts > 0);
    }

    // Plays one level: the time from the snap to the first hold, and the lifts of the finger while people still waited.
    private static (double Reaction, int Lifts) Play(int level, PlayerSkill skill, int seed)
    {
        using var shipped = new ShippedGame(seed);
        shipped.Game.Prefs!.SetInt(StoredKeys.LevelNow, level);
        var game = shipped.Restart(seed);
        var auto = new AutoPlayer(game, seed) { OneLevel = true, Retries = 0, Skill = skill };
        double? snapped = null, reaction = null;
        var lifts = 0;
        var wasDown = false;
        for (var frame = 0; frame < 60 * 120 && !auto.Finished; frame++)
        {
            auto.BeforeFrame();
            var down = game.Input.PointerHeld;
            var handle = game.Find("handle")?.GetComponent<Ropeway.Rope.playerscript>();
            if (snapped != null && reaction == null && down)
                reaction = game.Time.TimeSinceStart - snapped.Value;
            if (reaction != null && wasDown && !down && gamemanager.Instance is { } gm && gm.spawnedno < gm.peopleparent.Count)
                lifts++;
            wasDown = down;
            game.Tick(ShippedGame.Dt);
            if (snapped == null && handle is { reached: true })
                snapped = game.Time.TimeSinceStart;
        }

        Assert.True(reaction != null, $"level {level}, seed {seed}: the {skill} player never held after the snap");
        return (reaction!.Value, lifts);
    }

    // The check prints one table line a level after the proofs, and --curve's CSV has the same levels and fields.
    [Fact]
    public void The_content_check_prints_the_table_and_writes_it_as_csv()
    {
        using var temp = new TempContent();
        foreach (var extra in GameContent.LevelFiles(temp.Content).Skip(2))
            File.Delete(extra);
        var csv = Path.Combine(temp.Content, "curve.csv");
        var text = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(temp.Content, text, table: true, curveCsv: csv));
        GameStatics.Reset();
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var header = Array.FindIndex(lines, l => l.StartsWith("level quota", StringComparison.Ordinal));
        Assert.True(header > 0, text.ToString());
        var seeds = CurveRunner.Seeds.Length;
        for (var n = 1; n <= 2; n++)
            Assert.Matches($@"^{n} +\d+ \d+\+\d+ +\d+/{seeds} [+-]\d+% +\d+/{seeds} [+-]\d+% +\d+/{seeds} [+-]\d+% +\d+/\d+ \(\d+/\d+\)$", lines[header + n]);
        Assert.Contains(lines, l => l.StartsWith("curve: ", StringComparison.Ordinal));
        var rows = File.ReadAllLines(csv);
        Assert.Equal(DifficultyTable.CsvHeader, rows[0]);
        Assert.Equal(3, rows.Length);
        var fields = DifficultyTable.CsvHeader.Split(',').Length;
        Assert.All(rows, r => Assert.Equal(fields, r.Split(',').Length));
        Assert.StartsWith("2,", rows[2], StringComparison.Ordinal);
    }

    private static int FirstTimedLevel()
    {
        using var shipped = new ShippedGame();
        for (var f = 0; f < 3; f++)
            shipped.Game.Tick(ShippedGame.Dt);
        var levels = LoadGameLevels.instanceLevels!.gameLevels;
        for (var k = 0; k < levels.Length; k++)
        {
            if (levels[k].GetComponent<LevelSolution>() is { watch.Length: > 0 })
                return k + 1;
        }

        throw new InvalidOperationException("no level times a hazard");
    }
}
