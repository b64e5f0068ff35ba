using System.Globalization;
using System.Text.RegularExpressions;
using Ropeway.Level;

namespace Ropeway.Tools;

/// <summary>
/// Sets each level file's stars thresholds from the built-in player: it plays every level alone with a few seeds,
/// and the best arrivals it reaches (with its timed release) are three stars; two stars lie halfway from the quota.
/// Thresholds never pass the level's people. Writes the numbers into the files' <c>LevelStars</c> components.
/// </summary>
public static partial class StarThresholds
{
    /// <summary>Seeds played per level (the reaction times change with the seed).</summary>
    public const int Seeds = 3;

    /// <summary>Runs over <paramref name="folder"/>; 0 when every level was won and written, else 4.</summary>
    public static int Run(string folder, TextWriter output, int seed = 0)
    {
        var files = GameContent.LevelFiles(folder);
        foreach (var file in files)
            EnsureComponent(file);
        try
        {
            GameContent.Load(new Game(seed), folder);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine("broken: " + e.Message);
            return 4;
        }

        for (var n = 1; n <= files.Length; n++)
        {
            var name = Path.GetFileName(files[n - 1]);
            var best = -1;
            int people = 0, quota = 0;
            for (var s = seed; s < seed + Seeds; s++)
            {
                var proof = ContentCheck.Prove(folder, n, s);
                if (proof is not { Won: true } p || p.People == 0)
                    continue;
                best = Math.Max(best, p.Arrived);
                people = p.People;
                quota = p.Quota;
            }

            if (best < 0)
            {
                output.WriteLine($"{name}: level {N(n)} NOT won with any of {N(Seeds)} seeds; thresholds left as they were");
                return 4;
            }

            var (two, three) = Thresholds(quota, people, best);
            Write(files[n - 1], two, three);
            output.WriteLine($"{name}: level {N(n)}: best {N(best)} of {N(people)} arrived, quota {N(quota)}: two stars {N(two)}, three {N(three)}");
        }

        return 0;
    }

    /// <summary>
    /// Thresholds from the best arrivals <paramref name="best"/>: three stars at the best (at least two above the
    /// quota, so a bare win is never more than one star, at most the people), two halfway between.
    /// </summary>
    public static (int Two, int Three) Thresholds(int quota, int people, int best)
    {
        var three = Math.Clamp(Math.Max(best, quota + 2), quota, Math.Max(quota, people));
        var two = three - quota >= 2 ? quota + (three - quota + 1) / 2 : three;
        if (two == three && three - quota >= 2)
            two--;
        return (Math.Max(two, quota), three);
    }

    /// <summary>Sets the thresholds of the file's <c>LevelStars</c> component, keeping every other byte.</summary>
    public static void Write(string file, int two, int three)
    {
        var text = File.ReadAllText(file);
        var line = Component(two, three);
        var updated = StarsComponent().Replace(text, line, 1);
        if (updated == text && !StarsComponent().IsMatch(text))
            throw new InvalidDataException($"{file}: no LevelStars component to set");
        File.WriteAllText(file, updated);
    }

    // A file without the component gets one before its LevelSolution (and the comment lines above it), with the
    // quota for both thresholds, so that it loads; the run then sets the real numbers.
    private static void EnsureComponent(string file)
    {
        var text = File.ReadAllText(file);
        if (StarsComponent().IsMatch(text))
            return;
        var quota = Quota().Match(text);
        var q = quota.Success ? int.Parse(quota.Groups[1].Value, CultureInfo.InvariantCulture) : 1;
        var lines = text.Split('\n').ToList();
        var at = lines.FindIndex(static l => l.Contains("\"type\": \"LevelSolution\"", StringComparison.Ordinal));
        if (at < 0)
            throw new InvalidDataException($"{file}: no LevelSolution component to put the LevelStars beside");
        var indent = lines[at][..(lines[at].Length - lines[at].TrimStart().Length)];
        while (at > 0 && lines[at - 1].TrimStart().StartsWith("//", StringComparison.Ordinal))
            at--;
        lines.Insert(at, indent + Component(q, q) + ",");
        File.WriteAllText(file, string.Join('\n', lines));
    }

    private static string Component(int two, int three) =>
        $"{{\"type\": \"LevelStars\", \"two\": {N(two)}, \"three\": {N(three)}}}";

    [GeneratedRegex("""\{\s*"type"\s*:\s*"LevelStars"[^}]*\}""")]
    private static partial Regex StarsComponent();

    [GeneratedRegex(@"""peopletofinish""\s*:\s*(\d+)")]
    private static partial Regex Quota();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
