using System.Globalization;

namespace Ropeway.Tools;

/// <summary>
/// One level played once by one simulated player to its very end (everybody sent who can be): how many people got
/// across against the level's quota, and what the level holds (its crowd, its waiting extras, whether its solution
/// times hazards, the rope's segments once it hung on the hook: one for a straight rope, one more per wrap; its stars thresholds, 0 when it has none). <see cref="Wrap"/> names the obstacles the level's solution says the rope wraps round (null when it
/// states none), <see cref="Wrapped"/> those the rope bent round once it hung on the hook (paths from the level's root).
/// <see cref="Failure"/> says why it ended early (the handle never reached the hook), or is null.
/// </summary>
public sealed record Trial(int Level, PlayerSkill Skill, int Seed, int Arrived, int Quota, int Crowd, int Waiting, bool Timed, int Segments, int StarsTwo, int StarsThree, string? Failure)
{
    public IReadOnlyList<string>? Wrap { get; init; }

    public IReadOnlyList<string> Wrapped { get; init; } = [];

    /// <summary>The level carries a hint of its own (<c>LevelHint</c>): it teaches a kind of hazard.</summary>
    public bool Teaches { get; init; }

    /// <summary>Won: the quota got across and the level was played out.</summary>
    public bool Won => Failure == null && Arrived >= Quota;

    /// <summary>One line of plain data (the failure last, so it may hold commas).</summary>
    public string Encode() => string.Join(',', N(Level), Skill.ToString(), N(Seed), N(Arrived), N(Quota), N(Crowd), N(Waiting), Timed ? "1" : "0", N(Segments), N(StarsTwo), N(StarsThree), Wrap == null ? "-" : Names(Wrap), Names(Wrapped), Teaches ? "1" : "0", Failure ?? "");

    /// <summary>The trial of a line written by <see cref="Encode"/>.</summary>
    public static Trial Decode(string line)
    {
        var f = line.Split(',', 15);
        if (f.Length != 15)
            throw new FormatException("not a trial line: " + line);
        return new Trial(I(f[0]), Enum.Parse<PlayerSkill>(f[1]), I(f[2]), I(f[3]), I(f[4]), I(f[5]), I(f[6]), f[7] == "1", I(f[8]), I(f[9]), I(f[10]), f[14].Length == 0 ? null : f[14])
        {
            Wrap = f[11] == "-" ? null : Split(f[11]),
            Wrapped = Split(f[12]),
            Teaches = f[13] == "1",
        };
    }

    // Object names hold neither '/' nor '#', but may hold the separators: those are swapped for '#'.
    private static string Names(IReadOnlyList<string> names) => string.Join('|', names.Select(n => n.Replace(',', '#').Replace('|', '#')));

    private static string[] Split(string s) => s.Split('|', StringSplitOptions.RemoveEmptyEntries);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
