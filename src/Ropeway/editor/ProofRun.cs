namespace Ropeway.Editor;

/// <summary>
/// A proof over several seeds running in the background: the editor polls <see cref="Done"/> and <see cref="Results"/>
/// each frame and never waits for it.
/// </summary>
public sealed class ProofRun
{
    private readonly SeedProof?[] results;
    private readonly CancellationTokenSource cancel = new();
    private int done;
    private string? error;

    private ProofRun(int[] seeds, string levelText)
    {
        Seeds = seeds;
        LevelText = levelText;
        results = new SeedProof?[seeds.Length];
    }

    public int[] Seeds { get; }

    /// <summary>The level as it was proved (an edit meanwhile makes the result stale).</summary>
    public string LevelText { get; }

    public int Done => Volatile.Read(ref done);
    public bool Finished => Done == Seeds.Length;
    public bool Cancelled => cancel.IsCancellationRequested;
    public float Progress => Seeds.Length == 0 ? 1f : Done / (float)Seeds.Length;
    public string? Error => Volatile.Read(ref error);

    /// <summary>The seeds finished so far, in seed order.</summary>
    public SeedProof[] Results
    {
        get
        {
            lock (results)
                return results.Where(static r => r != null).Select(static r => r!).ToArray();
        }
    }

    /// <summary>Starts proving on worker threads, at most <paramref name="parallel"/> seeds at a time.</summary>
    public static ProofRun Start(ILevelProver prover, string contentFolder, int level, string levelText, int[] seeds, int parallel = 2)
    {
        var run = new ProofRun(seeds, levelText);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel), CancellationToken = run.cancel.Token };
        _ = Task.Run(() =>
        {
            try
            {
                Parallel.For(0, seeds.Length, options, i =>
                {
                    SeedProof r;
                    try
                    {
                        r = prover.Prove(contentFolder, level, levelText, seeds[i], run.cancel.Token);
                    }
                    catch (Exception e) when (e is not OperationCanceledException)
                    {
                        r = new SeedProof(seeds[i], false, 0, 0, 0, 0f, "the proof failed: " + e.Message, []);
                    }

                    lock (run.results)
                        run.results[i] = r;
                    Interlocked.Increment(ref run.done);
                });
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                Volatile.Write(ref run.error, e.Message);
            }
        });
        return run;
    }

    /// <summary>Runs every seed on the calling thread (headless scripts and tests want the result at once).</summary>
    public static ProofRun RunNow(ILevelProver prover, string contentFolder, int level, string levelText, int[] seeds)
    {
        var run = new ProofRun(seeds, levelText);
        for (var i = 0; i < seeds.Length; i++)
        {
            run.results[i] = prover.Prove(contentFolder, level, levelText, seeds[i], CancellationToken.None);
            run.done++;
        }

        return run;
    }

    public void Cancel() => cancel.Cancel();

    /// <summary>
    /// The quota the shipped levels would set: four fifths of the fewest people the player got across over the seeds
    /// (at least 1); null before any seed has finished.
    /// </summary>
    public int? SuggestedQuota
    {
        get
        {
            var r = Results;
            if (r.Length == 0)
                return null;
            var least = r.Min(static p => p.Arrived);
            return Math.Max(1, (int)MathF.Floor(least * 0.8f));
        }
    }
}
