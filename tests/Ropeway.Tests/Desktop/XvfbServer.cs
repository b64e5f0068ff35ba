/*
 * Finds and runs an Xvfb process for a window test. Start walks the display numbers 71 to 99,
 * passes over those whose lock file InUse counts as taken, and returns a server once a launched
 * process has its socket in place. The returned object owns that process until Dispose ends it.
 */
using System.Diagnostics;

namespace Ropeway.Tests.Desktop;

/// <summary>A virtual X display started for one test, on the first free display number; stopped on dispose.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process process;

    private XvfbServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    public string Display { get; }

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

    public static XvfbServer Start(string executable, string screen = "1280x1024x24")
    {
        for (var n = 71; n < 100; n++)
        {
            if (InUse(n))
                continue;
            var psi = new ProcessStartInfo(executable)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null)
                continue;
            // Both redirected pipes have to be drained, or Xvfb would block once one filled up.
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var sw = Stopwatch.StartNew();
            // The socket file is the sign that the display exists. The wait also ends when the
            // process exits, for example because another server took the number after the InUse
            // check.
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            // The loop can end by timeout or exit too, so both conditions are tested again before
            // the server is handed out.
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
                return new XvfbServer(p, $":{n}");
            // A failed attempt is ended and released before the next number is tried.
            if (!p.HasExited)
                p.Kill();
            p.Dispose();
        }

        throw new InvalidOperationException("Xvfb did not start on any display from :71 to :99");
    }

    // A display is taken while the server named in its lock file lives; Xvfb clears a stale lock by itself.
    private static bool InUse(int n)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{n}-lock").Trim();
            // A lock file without a readable process id counts as taken.
            return !int.TryParse(text, out var pid) || IsAlive(pid);
        }
        catch (FileNotFoundException)
        {
            // FileNotFoundException derives from IOException, so it is caught first: no lock file
            // means a free number, other read failures mean a taken one.
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            // GetProcessById throws this when no running process has the id, which makes the lock
            // stale.
            return false;
        }
    }

    public void Dispose()
    {
        // SIGTERM lets Xvfb remove its lock file and socket; a kill would leave them behind.
        if (!process.HasExited && Terminate(process.Id, 15) == 0)
            process.WaitForExit(5000);
        // Reached with a live process if the signal could not be sent or five seconds were not
        // enough.
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    /// <summary>
    /// Returns 0 when the signal was sent; Dispose waits for a voluntary exit only then.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);
}
