namespace Ropeway.Tools;

/// <summary>
/// One line of the difficulty table: what the level holds and how the three simulated players did on it, with the
/// level's stars thresholds (<see cref="StarsTwo"/>, <see cref="StarsThree"/>, 0 when it has none) and the ones the table gives it
/// (<see cref="Two"/>, <see cref="Three"/>).
/// </summary>
public sealed record LevelScore(int Level, int Quota, int Crowd, int Waiting, bool Timed, int Segments, int StarsTwo, int StarsThree, PlayerScore Naive, PlayerScore Casual, PlayerScore Skilled, IReadOnlyList<string> Failures)
{
    public int People => Crowd + Waiting;

    /// <summary>The obstacles the level's solution says the rope wraps round; null when it states none.</summary>
    public IReadOnlyList<string>? Wrap { get; init; }

    /// <summary>Of <see cref="Wrap"/>, those the skilled player's rope did not bend round on some seed.</summary>
    public IReadOnlyList<string> Unwrapped { get; init; } = [];

    /// <summary>The level carries a hint of its own: it teaches a kind of hazard, with room to learn.</summary>
    public bool Teaches { get; init; }

    /// <summary>Two stars: see <see cref="Stars"/>.</summary>
    public int Two => Stars(Quota, People, Casual.Median, Skilled.Least).Two;

    /// <summary>Three stars: see <see cref="Stars"/>.</summary>
    public int Three => Stars(Quota, People, Casual.Median, Skilled.Least).Three;

    /// <summary>
    /// The stars thresholds of a level, the one formula the table and <c>--set-stars</c> share: three stars at what
    /// the skilled player gets across on its worst seed (never below the casual player's typical arrivals), two at the
    /// casual player's typical arrivals, below three where the quota leaves room; both from the quota to the people.
    /// </summary>
    public static (int Two, int Three) Stars(int quota, int people, int casualMedian, int skilledLeast)
    {
        var top = Math.Max(quota, people);
        var three = Math.Clamp(Math.Max(skilledLeast, casualMedian), quota, top);
        var two = Math.Clamp(casualMedian, quota, top);
        return (two >= three && three - 1 >= quota ? three - 1 : Math.Min(two, three), three);
    }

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
                Teaches = known.Teaches,
            });
        }

        return list;
    }
}
