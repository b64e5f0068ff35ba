using System.Globalization;
using System.Text.RegularExpressions;
using Ropeway.Level;

namespace Ropeway.Tools;

/// <summary>
/// Sets each level file's stars thresholds from the difficulty table: every level is played by the three simulated
/// players on the table's seeds, and <see cref="LevelScore.Stars"/> (the table's own formula) gives the thresholds.
/// Writes the numbers into the files' <c>LevelStars</c> components.
/// </summary>
public static partial class StarThresholds
{
    /// <summary>Runs over <paramref name="folder"/>; 0 when every level was played out and written, else 4 (nothing written).</summary>
    public static int Run(string folder, TextWriter output)
    {
        var files = GameContent.LevelFiles(folder);
        foreach (var file in files)
            EnsureComponent(file);
        try
        {
            GameContent.Load(new Game(), folder);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine("broken: " + e.Message);
            return 4;
        }

        var table = LevelScore.Of(CurveRunner.Run(folder, files.Length));
        foreach (var s in table.Where(s => s.Failures.Count > 0))
        {
            output.WriteLine($"{Path.GetFileName(files[s.Level - 1])}: level {N(s.Level)} NOT played out ({s.Failures[0]}); no thresholds written");
            return 4;
        }

        foreach (var s in table)
        {
            Write(files[s.Level - 1], s.Two, s.Three);
            output.WriteLine($"{Path.GetFileName(files[s.Level - 1])}: level {N(s.Level)}: casual typically {N(s.Casual.Median)}, skilled at least {N(s.Skilled.Least)} of {N(s.People)} arrived, quota {N(s.Quota)}: two stars {N(s.Two)}, three {N(s.Three)}");
        }

        return 0;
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
