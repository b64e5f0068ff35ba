using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Ropeway.Tools;

/// <summary>Plays every level by the three simulated players over a set of seeds, several trials at once.</summary>
public static class CurveRunner
{
    /// <summary>The seeds every level is played with by each player (the same in the check and in the tests).</summary>
    public static readonly int[] Seeds = [0, 1, 2, 3, 4, 5, 6, 7];

    /// <summary>Trials played at once: each worker in a load context of its own (so never in the caller's, whose game statics stay untouched).</summary>
    public static int DefaultWorkers => Math.Clamp(Environment.ProcessorCount * 3 / 4, 1, 12);

    /// <summary>
    /// Plays levels 1 to <paramref name="levels"/> of <paramref name="folder"/> by each player on each seed and
    /// returns the trials ordered by level, player and seed.
    /// </summary>
    public static List<Trial> Run(string folder, int levels, IReadOnlyList<int>? seeds = null, int workers = 0)
    {
        seeds ??= Seeds;
        workers = workers > 0 ? workers : DefaultWorkers;
        var jobs = new ConcurrentQueue<string>();
        // The long levels first, so that no worker is left with one long trial at the end.
        for (var n = levels; n >= 1; n--)
        {
            foreach (var skill in Enum.GetValues<PlayerSkill>())
            {
                foreach (var seed in seeds)
                    jobs.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{n} {skill} {seed}"));
            }
        }

        var lines = new ConcurrentBag<string>();
        Func<string?> next = () => jobs.TryDequeue(out var j) ? j : null;
        Action<string> done = lines.Add;
        var dir = AppContext.BaseDirectory; // where the build put the libraries (a single-file build has none to load)
        // A single-file build keeps the libraries inside the executable, where no second context can load them:
        // there the trials play one after another in this context.
        var isolated = File.Exists(Path.Combine(dir, "Ropeway.Tools.dll"));
        if (!isolated)
            workers = 1;
        var threads = new Thread[workers];
        var faults = new ConcurrentBag<Exception>();
        for (var w = 0; w < workers; w++)
        {
            threads[w] = new Thread(() =>
            {
                try
                {
                    if (!isolated)
                    {
                        CurveWorker.Work(folder, next, done);
                        return;
                    }

                    var context = new TrialContext(dir);
                    var tools = context.LoadFromAssemblyPath(Path.Combine(dir, "Ropeway.Tools.dll"));
                    var work = tools.GetType(typeof(CurveWorker).FullName!)!.GetMethod(nameof(CurveWorker.Work))!;
                    work.Invoke(null, [folder, next, done]);
                    context.Unload();
                }
                catch (Exception e)
                {
                    faults.Add(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
                }
            }, 16 * 1024 * 1024);
            threads[w].Start();
        }

        foreach (var t in threads)
            t.Join();
        if (!faults.IsEmpty)
            throw new AggregateException("a trial worker failed", faults);

        var trials = lines.Select(Trial.Decode).ToList();
        trials.Sort((a, b) => (a.Level, a.Skill, a.Seed).CompareTo((b.Level, b.Skill, b.Seed)));
        return trials;
    }
}
