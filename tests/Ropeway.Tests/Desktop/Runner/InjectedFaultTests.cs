/*
 * Runs the game under strace, which makes chosen system calls return an error, and checks that the
 * game still ends with code 0. Strace finds the tool or lets the test skip, and Run puts the two
 * argument lists together and waits for the process. One test fails the flushes behind a save and
 * inspects the profile folder; the other fails writes to the log and looks for its continuation in
 * the temporary folder, using FirstLine to recognise it.
 */
using System.Diagnostics;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>
/// The real executable with the kernel's answers changed by strace (skipped where strace is missing): a flush to the
/// disk that fails makes the save fail (it is not renamed over the good file), and a log that cannot be written
/// moves elsewhere while the game plays on.
/// </summary>
public sealed class InjectedFaultTests
{
    /// <summary>
    /// Takes the first match along the PATH, whose entries are split at ':' as on Unix; null tells
    /// the caller to skip.
    /// </summary>
    private static string? Strace()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, "strace");
            if (File.Exists(path))
                return path;
        }

        return null;
    }

    private static (int Code, string Stderr) Run(string strace, IEnumerable<string> straceArgs, IEnumerable<string> gameArgs)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(strace) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The "--" ends strace's own options, so what follows is the command to run with its
        // arguments.
        foreach (var a in straceArgs.Concat(["--", dotnet, DesktopProcess.Dll]).Concat(gameArgs))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        // The text is not needed, but the pipe must still be emptied or the game could block on a
        // full one.
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game under strace did not end");
        }

        // strace ends with the exit code of the program it ran, so this is the game's own code.
        return (p.ExitCode, stderr.Result);
    }

    // Other runs' logs come and go in the temporary folder while the tests run.
    private static string? FirstLine(string path)
    {
        try
        {
            return File.ReadLines(path).FirstOrDefault();
        }
        catch (IOException)
        {
            // A file that vanishes or cannot be read counts as no match, and the search goes on to
            // the next one.
            return null;
        }
    }

    [SkippableFact]
    public void A_flush_to_the_disk_that_fails_fails_the_save_and_keeps_the_good_file()
    {
        var strace = Strace();
        Skip.If(strace == null, "strace is not installed");
        using var dir = new TempFolder();
        var profile = dir.File("profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "prefs.json"), "{\n  \"levelNow\": 1,\n  \"pointGem\": 500\n}\n");
        // The bytes are taken before the run, so the later comparison proves that prefs.json was
        // left untouched, not merely readable.
        var good = File.ReadAllBytes(Path.Combine(profile, "prefs.json"));
        File.WriteAllText(dir.File("script.txt"), Level1Script.Win);

        // The -f option follows the runtime's other threads too, and sending the trace to
        // /dev/null keeps it out of the captured standard error.
        var (code, stderr) = Run(strace!, ["-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync,fdatasync", "-e", "inject=fsync,fdatasync:error=EIO"],
            ["--headless", "--input", dir.File("script.txt"), "--profile", profile]);

        Assert.True(code == 0, stderr);
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(profile, "prefs.json")));
        // A failed save must also clear up after itself: no temporary or probe file may stay
        // beside the good one.
        Assert.DoesNotContain(Directory.GetFiles(profile), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.Contains(".probe-", StringComparison.Ordinal));
        var log = File.ReadAllLines(Path.Combine(profile, RunSession.LogFileName));
        Assert.Contains(log, l => l.StartsWith("prefs: told the player that progress will not be kept (AN I/O ERROR)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row pairs the error code given to strace with the words the game must use for it.
    /// </summary>
    [SkippableTheory]
    [InlineData("ENOSPC", "the disk is full")]
    [InlineData("EIO", "an I/O error")]
    [InlineData("EFBIG", "the file is too large for the disk")]
    public void A_log_that_cannot_be_written_moves_and_the_game_plays_on(string errno, string cause)
    {
        var strace = Strace();
        Skip.If(strace == null, "strace is not installed");
        using var dir = new TempFolder();
        var profile = dir.File("profile");
        var log = Path.Combine(profile, RunSession.LogFileName);
        var state = dir.File("state.json");

        // Every write to the log file fails from its second on.
        var (code, stderr) = Run(strace!, ["-f", "-qq", "-o", "/dev/null", "-P", log, "-e", "trace=write,pwrite64,writev", "-e", $"inject=write,pwrite64,writev:error={errno}:when=2+"],
            ["--headless", "--autoplay", "--frames", "600", "--profile", profile, "--state-out", state]);

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(state), "the run ended as it should");
        // The message holds the full path of this run's log, which lies in a folder of its own, so
        // it picks out this run's file among those of other runs.
        var said = $"log: writing {log} failed ({cause}";
        var moved = Directory.GetFiles(Path.Combine(Path.GetTempPath(), "ropeway-" + Environment.UserName), "ropeway-*.log")
            .SingleOrDefault(f => FirstLine(f)?.StartsWith(said, StringComparison.Ordinal) == true);
        Assert.True(moved != null, "no log in the temporary folder says the profile's log failed");
        // The first line only reports the move; more than ten lines show that logging carried on
        // in the new place.
        Assert.True(File.ReadAllLines(moved).Length > 10, "the log went on there");
        // This log lies outside the test's own folder, so nothing else here would remove it.
        File.Delete(moved);
    }
}
