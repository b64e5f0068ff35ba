using System.Reflection;
using System.Text.Json;
using Ropeway.Editor;

namespace Ropeway.Tools;

/// <summary>
/// Proves a seed in a load context of its own, on a thread of its own: the game's registration fields are static, so
/// a proof played beside a running game (the editor's window, a test-play) would otherwise take them over.
/// </summary>
public sealed class IsolatedProver : ILevelProver
{
    public SeedProof Prove(string contentFolder, int level, string levelText, int seed, CancellationToken cancel)
    {
        var dir = AppContext.BaseDirectory; // where the build put the libraries (a single-file build has none to load)
        if (!File.Exists(Path.Combine(dir, "Ropeway.Tools.dll")))
            throw new InvalidOperationException("proving a seed needs the game's libraries as files beside the executable (a build from the source); this single-file build keeps them inside");
        string? json = null;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            var context = new TrialContext(dir);
            try
            {
                var tools = context.LoadFromAssemblyPath(Path.Combine(dir, "Ropeway.Tools.dll"));
                var prove = tools.GetType(typeof(ProofWorker).FullName!)!.GetMethod(nameof(ProofWorker.Prove))!;
                Func<bool> cancelled = () => cancel.IsCancellationRequested;
                json = (string?)prove.Invoke(null, [contentFolder, level, levelText, seed, cancelled]);
            }
            catch (Exception e)
            {
                fault = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            }
            finally
            {
                context.Unload();
            }
        }, 16 * 1024 * 1024)
        { IsBackground = true, Name = "proof seed " + seed };
        thread.Start();
        thread.Join();
        if (fault != null)
            throw new InvalidOperationException("the proof failed: " + fault.Message, fault);
        cancel.ThrowIfCancellationRequested();
        return JsonSerializer.Deserialize<SeedProof>(json!)!;
    }
}
