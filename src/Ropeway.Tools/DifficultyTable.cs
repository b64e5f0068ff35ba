using System.Globalization;

namespace Ropeway.Tools;

/// <summary>The difficulty table: one line a level, as text for a person and as CSV for a spreadsheet.</summary>
public static class DifficultyTable
{
    /// <summary>The CSV header, in the order of <see cref="WriteCsv"/>'s fields.</summary>
    public const string CsvHeader = "level,quota,crowd,waiting,timed,rope_segments,"
        + "naive_wins,naive_seeds,naive_least,naive_median,naive_mean,naive_margin,"
        + "casual_wins,casual_seeds,casual_least,casual_median,casual_mean,casual_margin,"
        + "skilled_wins,skilled_seeds,skilled_least,skilled_median,skilled_mean,skilled_margin,"
        + "stars_two,stars_three,level_stars_two,level_stars_three,naive_arrivals,casual_arrivals,skilled_arrivals";

    /// <summary>Writes the table as text: per level the three players' wins and margins and the stars thresholds.</summary>
    public static void Write(IReadOnlyList<LevelScore> table, TextWriter output)
    {
        output.WriteLine("level quota people        naive          casual         skilled        stars 2/3 (level's)");
        foreach (var s in table)
        {
            var people = $"{N(s.Crowd)}+{N(s.Waiting)}{(s.Timed ? " timed" : "")}";
            output.WriteLine($"{N(s.Level),5} {N(s.Quota),5} {people,-12} {Cell(s.Naive),-14} {Cell(s.Casual),-14} {Cell(s.Skilled),-14} {N(s.Two)}/{N(s.Three)} ({N(s.StarsTwo)}/{N(s.StarsThree)})");
        }
    }

    /// <summary>Writes the table as CSV (with <see cref="CsvHeader"/>); each player's arrivals per seed, space-separated, at the end.</summary>
    public static void WriteCsv(IReadOnlyList<LevelScore> table, TextWriter output)
    {
        output.WriteLine(CsvHeader);
        foreach (var s in table)
        {
            var fields = new List<string> { N(s.Level), N(s.Quota), N(s.Crowd), N(s.Waiting), s.Timed ? "1" : "0", N(s.Segments) };
            foreach (var p in new[] { s.Naive, s.Casual, s.Skilled })
                fields.AddRange([N(p.Wins), N(p.Seeds), N(p.Least), N(p.Median), D(p.Mean), D(p.Margin)]);
            fields.AddRange([N(s.Two), N(s.Three), N(s.StarsTwo), N(s.StarsThree)]);
            fields.AddRange(new[] { s.Naive, s.Casual, s.Skilled }.Select(p => string.Join(' ', p.Arrivals.Select(N))));
            output.WriteLine(string.Join(',', fields));
        }
    }

    // "5/6 +12%": seeds won of seeds, and the mean margin over the quota.
    private static string Cell(PlayerScore p) => $"{N(p.Wins)}/{N(p.Seeds)} {(p.Margin >= 0 ? "+" : "")}{(p.Margin * 100d).ToString("0", CultureInfo.InvariantCulture)}%";

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string D(double d) => d.ToString("0.###", CultureInfo.InvariantCulture);
}
