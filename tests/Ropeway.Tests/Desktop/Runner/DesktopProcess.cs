/*
 * Starts Ropeway.dll under the dotnet host, waits for it with a time limit and returns its exit
 * code and both output streams. Run begins reading the streams before it waits, and ReadLines
 * replaces the plain read of standard error when a caller wants each line as it arrives.
 */
using System.Diagnostics;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>Runs the built desktop executable (copied beside the tests) and collects what it printed.</summary>
public static class DesktopProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Ropeway.dll");

    /// <param name="stderrLine">Told each line of standard error as it comes, for a test that must wait for one.</param>
    public static (int ExitCode, string Stdout, string Stderr) Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120, Action<string>? stderrLine = null)
    {
        // Prefer the host named by the environment, and fall back to the one on the PATH when it
        // is unset or its file is gone.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        if (env != null)
        {
            foreach (var (k, v) in env)
                psi.Environment[k] = v;
        }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the desktop executable");
        // With its input closed, a child that reads it gets end of file instead of waiting for
        // ever.
        p.StandardInput.Close();
        // Both pipes are drained while the child runs; a full one would block it and end in the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = stderrLine == null ? p.StandardError.ReadToEndAsync() : ReadLines(p.StandardError, stderrLine);
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop executable did not end within {timeoutSeconds} s; stderr so far: {(stderr.IsCompleted ? stderr.Result : "")}");
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Rejoins the lines with '\n', whatever their first endings. The callback runs before the next
    /// line is read, so a slow one delays the reading.
    /// </summary>
    private static async Task<string> ReadLines(StreamReader reader, Action<string> line)
    {
        var all = new System.Text.StringBuilder();
        while (await reader.ReadLineAsync() is { } l)
        {
            all.Append(l).Append('\n');
            line(l);
        }

        return all.ToString();
    }
}
