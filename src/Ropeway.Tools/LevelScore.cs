namespace Ropeway.Tools;

/// <summary>
/// One line of the difficulty table: what the level holds and how the three simulated players did on it, with the
/// level's stars thresholds (<see cref="StarsTwo"/>, <see cref="StarsThree"/>, 0 when it has none) and the ones the table gives it (two stars at the casual player's typical arrivals, three near what the skilled
/// player gets across).
/// </summary>
public sealed record LevelScore(int Level, int Quota, int Crowd, int Waiting, bool Timed, int Segments, int StarsTwo, int StarsThree, PlayerScore Naive, PlayerScore Casual, PlayerScore Skilled, IReadOnlyList<string> Failures)
{
    public int People => Crowd + Waiting;

    /// <summary>The obstacles the level's solution says the rope wraps round; null when it states none.</summary>
    public IReadOnlyList<string>? Wrap { get; init; }

    /// <summary>Of <see cref="Wrap"/>, those the skilled player's rope did not bend round on some seed.</summary>
    public IReadOnlyList<string> Unwrapped { get; init; } = [];

    /// <summary>
    /// Two stars: the casual player's typical arrivals, never below the quota, and below three stars where the quota
    /// leaves room.
    /// </summary>
    public int Two
    {
        get
        {
            var two = Math.Clamp(Casual.Median, Quota, People);
            return two >= Three && Three - 1 >= Quota ? Three - 1 : Math.Min(two, Three);
        }
    }

    /// <summary>Three stars: what the skilled player gets across on its worst seed, never below the casual player's typical arrivals.</summary>
    public int Three => Math.Clamp(Math.Max(Skilled.Least, Casual.Median), Quota, People);

    public PlayerScore Of(PlayerSkill skill) => skill switch
    {
        PlayerSkill.Naive => Naive,
        PlayerSkill.Casual => Casual,
        _ => Skilled,
    };

    /// <summary>The table's lines from <paramref name="trials"/>, one a level, in level order.</summary>
    public static List<LevelScore> Of(IEnumerable<Trial> trials)
    {
        var list = new List<LevelScore>();
        foreach (var level in trials.GroupBy(t => t.Level).OrderBy(g => g.Key))
        {
            var all = level.ToList();
            var known = all.FirstOrDefault(t => t.Quota > 0) ?? all[0];
            PlayerScore Score(PlayerSkill s) => PlayerScore.Of(all.Where(t => t.Skill == s).ToList(), known.Quota);
            var skilled = all.Where(t => t.Skill == PlayerSkill.Skilled && t.Failure == null).Select(t => t.Segments).DefaultIfEmpty(0).Min();
            var failures = all.Where(t => t.Failure != null).Select(t => $"{t.Skill} seed {t.Seed}: {t.Failure}").ToList();
            var played = all.Where(t => t.Skill == PlayerSkill.Skilled && t.Failure == null).ToList();
            var unwrapped = known.Wrap?.Where(o => played.Any(t => !t.Wrapped.Contains(o))).ToList() ?? [];
            list.Add(new LevelScore(level.Key, known.Quota, known.Crowd, known.Waiting, known.Timed, skilled, known.StarsTwo, known.StarsThree, Score(PlayerSkill.Naive), Score(PlayerSkill.Casual), Score(PlayerSkill.Skilled), failures)
            {
                Wrap = known.Wrap,
                Unwrapped = unwrapped,
            });
        }

        return list;
    }
}
