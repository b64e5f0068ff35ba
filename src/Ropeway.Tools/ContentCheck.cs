using System.Globalization;
using Ropeway.Level;

using Ropeway.Boot;

namespace Ropeway.Tools;

/// <summary>
/// The content check: every level, skin and background file is loaded and checked as at a start, then each level is
/// played by the built-in player, alone, from a fresh profile standing on it. One line per level; the first broken or
/// unwinnable level ends the check. With the table, the levels are then scored by the three simulated players (the
/// difficulty table, optionally written as CSV too), and the curve's broken rules are listed.
/// </summary>
public static class ContentCheck
{
    /// <summary>Frame time of the played levels, as a phone at 60 frames a second.</summary>
    public const float Dt = 1f / 60f;

    /// <summary>Game seconds after which a level counts as not won (four attempts fit well inside).</summary>
    public const float MaxSeconds = (AutoPlayer.MaxRetries + 1) * (AutoPlayer.ResultTimeout + 30f);

    /// <summary>Game seconds played on after a win, for the riders still on the way.</summary>
    public const float SettleSeconds = 4f;

    /// <summary>
    /// Runs the check over <paramref name="folder"/>; 0 when every level is valid and won, else 4. With
    /// <paramref name="table"/> the difficulty table follows (and is written as CSV to <paramref name="curveCsv"/> when
    /// given); a broken curve rule is listed, not counted as a failed check.
    /// </summary>
    public static int Run(string folder, TextWriter output, int seed = 0, bool table = false, string? curveCsv = null)
    {
        int levels;
        try
        {
            var content = GameContent.Load(new Game(seed), folder);
            levels = content.Levels.Length;
            output.WriteLine($"content: {N(content.Skins.Sets.Length)} skin sets, {N(content.Backgrounds.Length)} backgrounds, {N(levels)} levels: all files valid");
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine("broken: " + e.Message);
            return 4;
        }

        var files = GameContent.LevelFiles(folder);
        var total = 0d;
        for (var n = 1; n <= levels; n++)
        {
            var name = Path.GetFileName(files[n - 1]);
            var result = Prove(folder, n, seed);
            if (result is not { Won: true } r)
            {
                var room = result is { People: > 0 } p ? $" ({N(p.Arrived)} of {N(p.People)} people arrived on the last attempt, quota {N(p.Quota)}{(p.Deaths.Length > 0 ? "; " + p.Deaths : "")})" : "";
                output.WriteLine($"{name}: level {N(n)} NOT won: {result?.Failure ?? "no result"}{room}");
                // The table still tells how each player fares, which shows how far the level is off.
                if (table)
                    Table(folder, levels, output, curveCsv);
                return 4;
            }

            total += r.Result.Seconds;
            output.WriteLine($"{name}: level {N(n)} won in {r.Result.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} game seconds, {N(r.Result.Losses)} lost attempt(s); {N(r.Arrived)} of {N(r.People)} people arrived, quota {N(r.Quota)}");
        }

        output.WriteLine($"all {N(levels)} levels won ({total.ToString("0", CultureInfo.InvariantCulture)} game seconds)");
        if (table)
            Table(folder, levels, output, curveCsv);
        return 0;
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (from 1) alone from a fresh profile; null if it never got a result. With
    /// <paramref name="displayFrame"/>, each display frame's time comes from it and goes through the hosts' fixed-step
    /// clock (the player acts before every game step, as in the hosts); without it every frame is one step.
    /// <paramref name="watch"/>, when given, sees the game after every step (and the play stops when <paramref name="cancel"/> is).
    /// </summary>
    public static Proof? Prove(string folder, int level, int seed = 0, Func<float>? displayFrame = null, Action<Game>? watch = null, CancellationToken cancel = default)
    {
        var profile = Path.Combine(Path.GetTempPath(), "ropeway-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = GameBoot.Create(new BootOptions { Seed = seed, ProfileFolder = profile, ContentFolder = folder, StartLevel = level });
            var auto = new AutoPlayer(game, seed) { OneLevel = true };
            var frames = (int)(MaxSeconds / Dt);
            var clock = new FixedStepClock();
            for (var f = 0; f < frames && !auto.Finished;)
            {
                cancel.ThrowIfCancellationRequested();
                for (var n = displayFrame == null ? 1 : clock.Take(displayFrame()); n > 0 && f < frames && !auto.Finished; n--, f++)
                {
                    auto.BeforeFrame();
                    game.Tick(Dt);
                    game.Audio.Drain(null);
                    watch?.Invoke(game);
                }
            }

            if (auto.Results.Count == 0)
                return new Proof(new LevelResult(level, false, frames * Dt, auto.Lost.Count), auto.Failure ?? "no result in " + N((int)MaxSeconds) + " game seconds");
            var last = auto.Results[^1];
            var state = gamemanager.Instance;
            var waiting = state?.listPointPeopleJont != null && state.isJointPeople ? state.listPointPeopleJont.Transform.ChildCount : 0;
            if (!last.Won)
                return state == null ? new Proof(last, auto.Failure) : new Proof(last, auto.Failure, state.reachedpeople.Count, state.spawnpeople + waiting, state.peopletofinish, state.deaths.Describe());

            // Everybody on the way gets there (or not) while the win panel is up.
            for (var f = 0; f < (int)(SettleSeconds / Dt); f++)
            {
                game.Tick(Dt);
                game.Audio.Drain(null);
                watch?.Invoke(game);
            }

            state = gamemanager.Instance;
            waiting = state?.listPointPeopleJont != null && state.isJointPeople ? state.listPointPeopleJont.Transform.ChildCount : 0;
            return state == null
                ? new Proof(last, null)
                : new Proof(last, null, state.reachedpeople.Count, state.spawnpeople + waiting, state.peopletofinish);
        }
        finally
        {
            try
            {
                if (Directory.Exists(profile))
                    Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Table(string folder, int levels, TextWriter output, string? csv)
    {
        var started = DateTime.UtcNow;
        var scores = LevelScore.Of(CurveRunner.Run(folder, levels));
        output.WriteLine();
        output.WriteLine($"difficulty: every level played by each player on seeds {string.Join(", ", CurveRunner.Seeds.Select(N))}; wins/seeds and the mean margin over the quota");
        DifficultyTable.Write(scores, output);
        if (csv != null)
        {
            using (var file = new StreamWriter(csv))
                DifficultyTable.WriteCsv(scores, file);
            output.WriteLine("difficulty table written to " + csv);
        }

        var broken = CurveRules.Check(scores);
        output.WriteLine(broken.Count == 0 ? "curve: every rule holds" : $"curve: {N(broken.Count)} rule(s) broken");
        foreach (var line in broken)
            output.WriteLine("curve: " + line);
        output.WriteLine($"(table in {(DateTime.UtcNow - started).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s)");
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
