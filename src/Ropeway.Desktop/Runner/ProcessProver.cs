using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ropeway.Editor;
using Ropeway.Tools;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// The editor's proof of one seed in a process of its own, for builds whose assemblies cannot be loaded a second
/// time in a load context (a single-file build): this executable with <c>--prove</c>.
/// </summary>
/// <param name="executable">The program to run (this executable; or dotnet, with the game's dll first in <paramref name="leading"/>).</param>
/// <param name="leading">Arguments before the proof's own.</param>
public sealed class ProcessProver(string executable, params string[] leading) : ILevelProver
{
    /// <summary>The prover for this build: a load context when the assemblies are files, else this executable.</summary>
    public static ILevelProver ForThisBuild() =>
        File.Exists(Path.Combine(AppContext.BaseDirectory, "Ropeway.Tools.dll"))
            ? new IsolatedProver()
            : new ProcessProver(Environment.ProcessPath ?? throw new InvalidOperationException("no executable to prove with"));

    public SeedProof Prove(string contentFolder, int level, string levelText, int seed, CancellationToken cancel)
    {
        var file = Path.Combine(Path.GetTempPath(), "ropeway-prove-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, levelText);
        try
        {
            var psi = new ProcessStartInfo(executable)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in leading)
                psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--prove", file, "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--content", contentFolder })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the proof");
            var output = p.StandardOutput.ReadToEndAsync(cancel);
            var errors = p.StandardError.ReadToEndAsync(cancel);
            try
            {
                p.WaitForExitAsync(cancel).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                throw;
            }

            if (p.ExitCode != 0)
                throw new InvalidOperationException(errors.GetAwaiter().GetResult().Trim());
            return JsonSerializer.Deserialize<SeedProof>(output.GetAwaiter().GetResult())!;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary><c>--prove FILE --level N --seed S [--content DIR]</c>: one seed proved, its result as a line of JSON.</summary>
    public static int Serve(RunnerOptions options)
    {
        string text;
        try
        {
            text = File.ReadAllText(options.Prove!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ropeway: --prove {options.Prove}: cannot be read ({e.Message})");
            return 2;
        }

        var content = options.Content != null ? Path.GetFullPath(options.Content) : ContentLocator.Find();
        var proof = new AutoPlayerProver().Prove(content, options.Level!.Value, text, options.Seed, CancellationToken.None);
        Console.Out.WriteLine(JsonSerializer.Serialize(proof));
        return 0;
    }
}
