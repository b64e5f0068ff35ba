using System.Text.Json;
using Ropeway.Editor;

namespace Ropeway.Tools;

/// <summary>
/// The editor's proof of one seed, with an entry that takes and gives plain values only, so that it can run in a
/// load context of its own (see <see cref="IsolatedProver"/>).
/// </summary>
public static class ProofWorker
{
    /// <summary>Plays the level and gives the <see cref="SeedProof"/> as JSON.</summary>
    public static string Prove(string contentFolder, int level, string levelText, int seed, Func<bool> cancelled)
    {
        using var cancel = new CancellationTokenSource();
        using var poll = new Timer(_ =>
        {
            if (cancelled())
                cancel.Cancel();
        }, null, 100, 100);
        try
        {
            return JsonSerializer.Serialize(new AutoPlayerProver().Prove(contentFolder, level, levelText, seed, cancel.Token));
        }
        catch (OperationCanceledException)
        {
            return "";
        }
    }
}
