using System.Diagnostics;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>A virtual X display started for one test; stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process process;

    private XvfbServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public string Display { get; }

    /// <summary>
    /// The display for one window test: a fresh Xvfb of its own whenever Xvfb is installed, so that no two windows
    /// share a display (they would take each other's focus); else DISPLAY, held by one test at a time. Skips the
    /// test when there is neither.
    /// </summary>
    public static WindowDisplay DisplayOrSkip()
    {
        var exe = Find();
        if (exe != null)
            return new WindowDisplay(Start(exe));
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(display), "no X display (DISPLAY is not set) and Xvfb is not installed");
        return WindowDisplay.Shared(display!);
    }

    /// <summary>The Xvfb executable on the PATH, or null.</summary>
    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    /// <summary>
    /// Starts Xvfb on a display it picks itself (-displayfd): it reports the number only once it listens, so
    /// neither a display in use nor a stale lock or socket left by a killed server gets in the way.
    /// </summary>
    public static XvfbServer Start(string executable, string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {executable}");
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is not { } number || !int.TryParse(number.Trim(), out var n))
        {
            if (!p.HasExited)
                p.Kill();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not report a display within 15 s");
        }

        return new XvfbServer(p, $":{n}");
    }

    public void Dispose()
    {
        // SIGTERM lets Xvfb remove its lock file and socket; a kill would leave them behind.
        if (!process.HasExited && Terminate(process.Id, 15) == 0)
            process.WaitForExit(5000);
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}
