using System.Globalization;

namespace Ropeway.Tools;

/// <summary>
/// The difficulty curve, checked on the table of the shipped levels. Each broken rule comes back as one line naming
/// the level (or group of levels) and the rule.
/// </summary>
public static class CurveRules
{
    /// <summary>Levels that teach: every player wins them.</summary>
    public const int Teaching = 5;

    /// <summary>From this level on the naive player loses every level with a hazard to time.</summary>
    public const int NaiveLosesTimed = 6;

    /// <summary>From this level on the naive player loses every level.</summary>
    public const int NaiveLosesAll = 13;

    /// <summary>From this level on, where extras wait, the crowd alone is below the quota.</summary>
    public const int ExtrasMatter = 8;

    /// <summary>From this level on, where the level's solution names no obstacles to wrap round, the rope wraps at least once.</summary>
    public const int Wraps = 2;

    /// <summary>Levels per group: the casual player's win rate and the skilled player's margin fall group by group.</summary>
    public const int Group = 6;

    /// <summary>The last levels of the game, the casual player's hardest.</summary>
    public const int Last = 8;

    /// <summary>Room to learn on a level that teaches a kind (carries its own hint): the skilled player's least margin over the quota.</summary>
    public const double Room = 0.15;

    /// <summary>The last level stands among this many hardest by every measure.</summary>
    public const int Hardest = 3;

    /// <summary>The broken rules of <paramref name="table"/> (levels 1 to n in order); empty when the curve holds.</summary>
    public static List<string> Check(IReadOnlyList<LevelScore> table)
    {
        var broken = new List<string>();
        void Fail(int level, string rule) => broken.Add($"level {N(level)}: {rule}");
        foreach (var s in table)
        {
            foreach (var f in s.Failures)
                Fail(s.Level, "a trial did not play out: " + f);
            if (s.Level <= Teaching)
            {
                foreach (var skill in Enum.GetValues<PlayerSkill>())
                {
                    if (s.Of(skill).Wins < s.Of(skill).Seeds)
                        Fail(s.Level, $"a teaching level must be won by every player; the {Name(skill)} player won {Rate(s.Of(skill))}");
                }
            }

            if (s.Naive.Wins > 0 && ((s.Level >= NaiveLosesTimed && s.Timed) || s.Level >= NaiveLosesAll))
            {
                var why = s.Level >= NaiveLosesAll ? $"from level {N(NaiveLosesAll)} on" : $"with a hazard to time, from level {N(NaiveLosesTimed)} on";
                Fail(s.Level, $"the naive player must lose every level {why}; it won {Rate(s.Naive)} (best {N(s.Naive.Median)}+ of quota {N(s.Quota)})");
            }

            if (s.Skilled.Wins < s.Skilled.Seeds)
                Fail(s.Level, $"the skilled player must win on every seed; it won {Rate(s.Skilled)} (least {N(s.Skilled.Least)} of quota {N(s.Quota)})");
            if (s.Level >= ExtrasMatter && s.Waiting > 0 && s.Crowd >= s.Quota)
                Fail(s.Level, $"extras wait, so the crowd alone ({N(s.Crowd)}) must be below the quota ({N(s.Quota)})");
            if (s.Wrap == null && s.Level >= Wraps && s.Segments < 2)
                Fail(s.Level, "the rope must wrap at least once on the level's route (it hung straight)");
            if (s.Teaches && s.Skilled.Margin < Room - 1e-9)
                Fail(s.Level, $"it teaches a kind (its own hint), so its quota must leave room to learn: the skilled player's margin {P(s.Skilled.Margin)} is below {P(Room)}");
            if (s.StarsTwo != s.Two || s.StarsThree != s.Three)
                Fail(s.Level, $"its stars thresholds {N(s.StarsTwo)}/{N(s.StarsThree)} must be the table's {N(s.Two)}/{N(s.Three)} (--set-stars writes them)");
            foreach (var obstacle in s.Unwrapped)
                Fail(s.Level, $"the rope must wrap round \"{obstacle}\", as the level's solution says; the skilled player's rope did not on every seed");
        }

        var lastStart = table.Count - Last + 1;
        foreach (var s in table.Where(s => s.Level < lastStart && s.Casual.Wins == 0))
            Fail(s.Level, $"the casual player must win it now and then (before the last {N(Last)} levels); it won {Rate(s.Casual)}");
        if (table.Count > Last)
        {
            var easiestLast = table.Where(s => s.Level >= lastStart).Max(s => s.Casual.WinRate);
            foreach (var s in table.Where(s => s.Level < lastStart && s.Casual.WinRate < easiestLast))
                Fail(s.Level, $"the last {N(Last)} levels must be the casual player's hardest; it won {Rate(s.Casual)} here, more rarely than on one of them ({P(easiestLast)})");
        }

        Falls(table, s => s.Casual.WinRate, "the casual player's win rate", broken);
        Falls(table, s => s.Skilled.Margin, "the skilled player's margin", broken);

        if (table.Count > Hardest)
        {
            var last = table[^1];
            (string Name, Func<LevelScore, double> Ease)[] measures =
            [
                ("the casual player's win rate", s => s.Casual.WinRate),
                ("the casual player's margin", s => s.Casual.Margin),
                ("the skilled player's margin", s => s.Skilled.Margin),
            ];
            foreach (var (name, ease) in measures)
            {
                var harder = table.Count(s => ease(s) < ease(last));
                if (harder >= Hardest)
                    Fail(last.Level, $"the last level must be among the {N(Hardest)} hardest by {name}; {N(harder)} levels are harder");
            }
        }

        return broken;
    }

    // Group by group of six levels, each group's mean below the one before.
    private static void Falls(IReadOnlyList<LevelScore> table, Func<LevelScore, double> measure, string name, List<string> broken)
    {
        var groups = table.GroupBy(s => (s.Level - 1) / Group).OrderBy(g => g.Key).Select(g => (First: g.First().Level, Last: g.Last().Level, Mean: g.Average(measure))).ToList();
        for (var k = 1; k < groups.Count; k++)
        {
            if (groups[k].Mean >= groups[k - 1].Mean)
                broken.Add($"levels {N(groups[k].First)}-{N(groups[k].Last)}: {name} must fall group by group; its mean {D(groups[k].Mean)} is not below {D(groups[k - 1].Mean)} of levels {N(groups[k - 1].First)}-{N(groups[k - 1].Last)}");
        }
    }

    private static string Name(PlayerSkill skill) => skill.ToString().ToLowerInvariant();

    private static string Rate(PlayerScore p) => $"{N(p.Wins)} of {N(p.Seeds)} seeds";

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string D(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);

    private static string P(double d) => (d * 100d).ToString("0", CultureInfo.InvariantCulture) + " %";
}
