/*
 * Turns the command line into one options object that the rest of a run can read but not change.
 * Parse works in two passes: a loop over the arguments stores each option's value, with Value
 * moving the loop's index and the small parsers checking form and range, then a chain of tests
 * refuses combinations that contradict each other or would do nothing. Both passes report a bad
 * command line by throwing a UsageException. Paths are kept as typed, neither resolved nor opened
 * here.
 */
using System.Globalization;

namespace Ropeway.Desktop.Runner;

/// <summary>The runner's command line.</summary>
public sealed class RunnerOptions
{
    /// <summary>
    /// Written by hand, not built from the switch in Parse, so an option added or changed there has
    /// to be entered here too. The defaults and bounds it quotes (1/60, 0.001 to 0.25, curve.csv)
    /// are plain text as well and must follow the code.
    /// </summary>
    public const string Usage = """
        Usage: Ropeway [options]

          --headless         no window and no sound; frames advance by a fixed frame time, as fast as possible
          --frames N         stop after N frames (also with a window)
          --dt S             headless: the display's frame time in seconds (default 1/60), from 0.001 to 0.25;
                             MIN..MAX draws each frame's time from that range (with --seed). The game itself
                             steps at a fixed 60 Hz, as in the window, whatever the frame time
          --seed N           random seed (default 0)
          --scene NAME       start in that scene instead of the loading screen: SenceLevels (the levels) or
                             Playground (the node rope, the runner and the path editor to try out; Esc or X goes
                             to the levels)
          --profile DIR      folder of prefs.json and the log file (default: the per-user data folder, Ropeway)
          --input FILE       play an input script (one command a line):
                               wait N | down X Y | down @NAME | move X Y | move @NAME | up | click NAME | axis NAME V
          --autoplay         a built-in player plays from the stored level on, along each level's solution path,
                             and stops after the last level (or when a level is lost 4 times)
          --quit-when-done   with a window: close it once --autoplay stops or the --input script is done
                             (a headless run always ends there)
          --record FILE      write the session's input (pointer, keys, playfield size, each game step) as an
                             input script; --headless --input FILE replays it step for step
          --level N|FILE     start on level N (or play a level file after the game's own levels); the profile is copied to a scratch folder first, so the stored
                             progress is left as it was (in the window, F5 reloads the content and restarts)
          --check-content    check every level, skin and background file, then let the built-in player win
                             each level alone; one line per level, exit 4 at the first broken or lost one;
                             then the difficulty table: each level played by a naive, a casual and a skilled
                             player over several seeds (wins, margins over the quota, stars thresholds), and the
                             curve's broken rules
          --curve [FILE]     with --check-content: also write the difficulty table as CSV (default curve.csv)
          --set-stars        play the difficulty table and write each level's stars thresholds from it into the
                             level file: two at the casual player's typical arrivals, three at the skilled one's least
          --contact-sheet FILE  with a window: one PNG of the first frame of every level
          --edit N|new|FILE  the level editor on level N, a new level (saved by default in the per-user data
                             folder's levels/, or in DIR/levels with --content DIR) or a level file; with
                             --headless, --input FILE is an editor script (see docs/editor.md)
          --prove FILE       (for the editor) play level FILE as level --level N with the built-in player, seed
                             --seed S, and print the result as one line of JSON
          --content DIR      read the levels, skins and backgrounds from DIR (default: the game's own content)
          --state-out FILE   write the game's state as JSON when the run ends
          --screenshot FILE  with a window: save a PNG of the last frame
          --shapes-screenshot FILE
                             with a window: also save the last frame with every sprite drawn from its shapes
                             rather than from the sprite atlas (to compare the two)
          --floor-screenshot FILE
                             with a window: also save the last frame redrawn from its recorded draw calls alone
                             (the window bench's floor; the same picture as --screenshot)
          --version          print the version and exit
          --help             show this help

        A headless run ends after --frames N, when the --input script is done, or when --autoplay stops.
        """;

    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit, and has HeadlessRunner tell its stepper to stop when done. 0 is
    /// accepted: RunSession.FrameLimitReached is then true at once (0 counted frames &gt;= 0), so a
    /// headless run steps no frame.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// Stays within MinDt to MaxDt: it is either this default or a value that ParseDt let through.
    /// </summary>
    public float Dt { get; private set; } = 1f / 60f;

    /// <summary>With <c>--dt MIN..MAX</c>: the longest frame time drawn (<see cref="Dt"/> is the shortest).</summary>
    public float? DtMax { get; private set; }
    public int Seed { get; private set; }
    /// <summary>
    /// Null leaves RunSession to take the per-user default folder. An empty name passes the parser
    /// and is refused later by OutputPaths.Check.
    /// </summary>
    public string? Profile { get; private set; }
    public string? Input { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>The window closes once the built-in player stops or the script is done.</summary>
    public bool QuitWhenDone { get; private set; }

    /// <summary>The scene to start in; null for the game's own start.</summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// Whether this and the other output files can be written is not tested while parsing;
    /// OutputPaths.Check does that from the finished options.
    /// </summary>
    public string? StateOut { get; private set; }
    public string? Record { get; private set; }
    public string? Screenshot { get; private set; }
    public string? ShapesScreenshot { get; private set; }
    public string? FloorScreenshot { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>
    /// Counts from 1. A --level that names a .json file sets LevelFile instead, so a test for
    /// whether --level was given has to look at both, as those in Parse do.
    /// </summary>
    public int? Level { get; private set; }

    /// <summary>--level FILE: a level file (one made in the editor, say) played after the game's own levels.</summary>
    public string? LevelFile { get; private set; }
    public bool CheckContent { get; private set; }
    public bool SetStars { get; private set; }
    public string? ContactSheet { get; private set; }
    public string? Content { get; private set; }

    /// <summary>--prove FILE: the editor's proof of one seed, in a process of its own (the level's text in FILE).</summary>
    public string? Prove { get; private set; }

    /// <summary>The editor's level: a number, "new" or a file; null when not editing.</summary>
    public string? Edit { get; private set; }

    /// <summary>Where --check-content writes the difficulty table as CSV; null for no CSV.</summary>
    public string? Curve { get; private set; }

    /// <summary>
    /// Throws at the first problem, so the order of the tests decides which message the user sees
    /// when several apply. An option given twice is no error: the later value replaces the earlier
    /// one.
    /// </summary>
    public static RunnerOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunnerOptions();
        // Dt has a default, so its value cannot tell whether --dt was on the command line; typing
        // the default itself must still be refused in a window run.
        var dtGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = ParseInt(a, Value(args, ref i), min: 0);
                    break;
                // Both halves are assigned together, so a later --dt 0.02 also clears the DtMax
                // left by an earlier --dt 0.01..0.03.
                case "--dt":
                    (o.Dt, o.DtMax) = ParseDtRange(Value(args, ref i));
                    dtGiven = true;
                    break;
                case "--seed":
                    // The lowest int as the bound lets negative seeds through.
                    o.Seed = ParseInt(a, Value(args, ref i), min: int.MinValue);
                    break;
                case "--profile":
                    o.Profile = Value(args, ref i);
                    break;
                case "--input":
                    o.Input = Value(args, ref i);
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--quit-when-done":
                    o.QuitWhenDone = true;
                    break;
                case "--scene":
                    o.Scene = ParseScene(Value(args, ref i));
                    break;
                case "--state-out":
                    o.StateOut = Value(args, ref i);
                    break;
                case "--record":
                    o.Record = Value(args, ref i);
                    break;
                case "--screenshot":
                    o.Screenshot = Value(args, ref i);
                    break;
                case "--shapes-screenshot":
                    o.ShapesScreenshot = Value(args, ref i);
                    break;
                case "--floor-screenshot":
                    o.FloorScreenshot = Value(args, ref i);
                    break;
                case "--level":
                    var level = Value(args, ref i);
                    // The ending alone decides, in any case of letters, and the file need not
                    // exist yet: Mine.JSON is a file, 7 is a level number, and mine.txt goes to
                    // ParseInt and fails as not a whole number.
                    if (level.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                        o.LevelFile = level;
                    else
                        o.Level = ParseInt(a, level, min: 1);
                    break;
                case "--check-content":
                    o.CheckContent = true;
                    break;
                case "--set-stars":
                    o.SetStars = true;
                    break;
                case "--contact-sheet":
                    o.ContactSheet = Value(args, ref i);
                    break;
                case "--curve":
                    // The one option whose value may be left out, so it looks ahead itself instead
                    // of calling Value, which would throw. In --curve out.csv the name is taken
                    // and the index moved past it; in --curve --check-content the next option
                    // stays for the loop and the name is curve.csv.
                    o.Curve = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "curve.csv";
                    break;
                case "--content":
                    o.Content = Value(args, ref i);
                    break;
                case "--edit":
                    o.Edit = Value(args, ref i);
                    break;
                case "--prove":
                    o.Prove = Value(args, ref i);
                    break;
                default:
                    throw new UsageException(a.StartsWith('-') ? $"unknown option '{a}' (see --help)" : $"unexpected argument '{a}' (see --help)");
            }
        }

        // Returns before the combination tests, so --help --curve still shows the help. Unknown
        // options and malformed values have already thrown in the loop, even next to --help.
        if (o.Help || o.Version)
            return o;
        // --dt is missing from this list but cannot get through either: it needs --headless, which
        // is refused here, so without it the --dt test further down throws.
        if (o.CheckContent && (o.Headless || o.Frames != null || o.Input != null || o.Autoplay || o.StateOut != null || o.Screenshot != null || (o.Level != null || o.LevelFile != null) || o.ContactSheet != null || o.Profile != null || o.Scene != null))
            throw new UsageException("--check-content runs on its own (with --seed N and --content DIR at most)");
        if (o.Curve != null && !o.CheckContent)
            throw new UsageException("--curve goes with --check-content");
        // Naming CheckContent here is enough to keep the two modes apart in both directions.
        // --curve with --set-stars alone has already failed in the test above.
        if (o.SetStars && (o.CheckContent || o.Headless || o.Frames != null || o.Input != null || o.Autoplay || o.StateOut != null || o.Screenshot != null || (o.Level != null || o.LevelFile != null) || o.ContactSheet != null || o.Profile != null || o.Scene != null))
            throw new UsageException("--set-stars runs on its own (with --content DIR at most)");
        // The file form of --level does not satisfy this, because ProcessProver.Serve reads
        // Level's value and has no other source for the number.
        if (o.Prove != null && o.Level == null)
            throw new UsageException("--prove FILE needs --level N (the level's number among the levels)");
        if (o.Edit != null && (o.CheckContent || o.Autoplay || (o.Level != null || o.LevelFile != null) || o.ContactSheet != null || o.Scene != null || o.Record != null))
            throw new UsageException("--edit opens the editor; --check-content, --autoplay, --level, --contact-sheet, --scene and --record do not go with it");
        // Stricter than the general --headless test at the end: --frames N is not enough for the
        // editor, only a script is.
        if (o.Edit != null && o.Headless && o.Input == null)
            throw new UsageException("--edit --headless needs --input FILE (an editor script), or it would do nothing");
        if (o.Headless && o.ContactSheet != null)
            throw new UsageException("--contact-sheet needs a window; drop --headless");
        if (o.ContactSheet != null && (o.Autoplay || o.Input != null || (o.Level != null || o.LevelFile != null)))
            throw new UsageException("--contact-sheet shows every level's first frame; --autoplay, --input and --level do not go with it");
        // The headless loop draws nothing, so there is no last frame to save. The picture options
        // are refused up front rather than leaving the user without a file after the run.
        if (o.Headless && o.Screenshot != null)
            throw new UsageException("--screenshot needs a window; drop --headless");
        if (o.Headless && o.ShapesScreenshot != null)
            throw new UsageException("--shapes-screenshot needs a window; drop --headless");
        if (o.Headless && o.FloorScreenshot != null)
            throw new UsageException("--floor-screenshot needs a window; drop --headless");
        if (!o.Headless && dtGiven)
            throw new UsageException("--dt applies to --headless runs only (a window runs on the real clock)");
        if (o.QuitWhenDone && !o.Autoplay && o.Input == null)
            throw new UsageException("--quit-when-done goes with --autoplay or --input FILE");
        if (o.Autoplay && o.Input != null)
            throw new UsageException("--autoplay and --input both drive the pointer; give one of them");
        // Naming the levels scene itself is harmless and let through, so --scene with that name
        // may be combined with --autoplay or --level.
        if (o.Scene != null && o.Scene != Ropeway.Boot.GameBoot.LevelsScene && (o.Autoplay || (o.Level != null || o.LevelFile != null) || o.ContactSheet != null))
            throw new UsageException($"--autoplay, --level and --contact-sheet play the levels; they cannot start in {o.Scene}");
        // HeadlessRunner's loop is left only at the frame limit or once the stepper has ended, so
        // something must be given that can bring one of these about.
        if (o.Headless && o.Frames == null && o.Input == null && !o.Autoplay && !o.CheckContent && !o.SetStars)
            throw new UsageException("--headless needs --frames N, --input FILE or --autoplay, or it would never end");
        return o;
    }

    /// <summary>
    /// Returns the argument after the option and leaves the index on it, so the loop's own step
    /// goes on to the next option. Only a leading double dash counts as a missing value: --seed -5
    /// gives -5, while --input --headless throws instead of taking --headless for a file name.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        var name = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value (see --help)");
        return args[++i];
    }

    /// <summary>
    /// Text that is no number, a fraction and a number too large for an int end in the same message
    /// as one below the minimum, since TryParse returns false for them.
    /// </summary>
    private static int ParseInt(string name, string s, int min)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
        {
            // Only the bounds 0 and 1 have a wording that states them; a caller with another
            // minimum gets the last text, which does not mention the limit.
            throw new UsageException(min switch
            {
                0 => $"{name} needs a whole number of 0 or more, not '{s}'",
                1 => $"{name} needs a whole number of 1 or more, not '{s}'",
                _ => $"{name} needs a whole number, not '{s}'",
            });
        }

        return v;
    }

    /// <summary>
    /// The name must match exactly, capitals included; the message lists the accepted ones from the
    /// same array that is searched.
    /// </summary>
    private static string ParseScene(string s) =>
        Ropeway.Boot.GameBoot.SceneNames.Contains(s, StringComparer.Ordinal)
            ? s
            : throw new UsageException($"--scene needs one of {string.Join(", ", Ropeway.Boot.GameBoot.SceneNames)}, not '{s}'");

    /// <summary>Shortest and longest frame time --dt accepts, seconds (a 1000 Hz display; a stall of a quarter second).</summary>
    public const float MinDt = 0.001f;
    public const float MaxDt = 0.25f;

    /// <summary>
    /// A single time gives a null Max, which HeadlessRunner takes as a fixed frame time; a range
    /// makes it draw each frame's time at random.
    /// </summary>
    private static (float Dt, float? Max) ParseDtRange(string s)
    {
        // Splits at the first pair of dots: 0.01..0.03 has it at index 4, giving 0.01 before it
        // and 0.03 from index 6 on. A side left empty fails in ParseDt.
        var dots = s.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0)
            return (ParseDt(s, s), null);
        var lo = ParseDt(s[..dots], s);
        var hi = ParseDt(s[(dots + 2)..], s);
        // Equal ends are allowed: 0.02..0.02 still counts as a range, and each draw comes out as
        // 0.02.
        if (hi < lo)
            throw new UsageException($"--dt MIN..MAX needs MIN no greater than MAX, not '{s}'");
        return (lo, hi);
    }

    /// <summary>
    /// Takes one end of a range in s and the full argument in whole, so the message quotes what the
    /// user typed.
    /// </summary>
    private static float ParseDt(string s, string whole)
    {
        // The finite test is needed for NaN, which TryParse accepts and which neither comparison
        // would catch, as both are false for it.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < MinDt || v > MaxDt)
            throw new UsageException($"--dt needs a frame time in seconds from {MinDt.ToString(CultureInfo.InvariantCulture)} to {MaxDt.ToString(CultureInfo.InvariantCulture)} (or MIN..MAX), not '{whole}'");
        return v;
    }
}
