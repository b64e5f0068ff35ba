/*
 * Checks the lock that lets one game at a time save to a profile. In the first test the test
 * process itself holds the lock while a real game plays on the same profile; in the second a real
 * game holds it and is killed, after which the test process must be able to take it.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>Two games on one profile: the second plays without saving and says so; a killed game leaves no stale lock.</summary>
public sealed class SecondGameTests
{
    [Fact]
    public void A_second_game_on_a_profile_plays_without_saving_and_tells_the_player()
    {
        using var dir = new TempFolder();
        var profile = dir.File("profile");
        File.WriteAllText(dir.File("script.txt"), Level1Script.Win);
        // Held until the test ends, so the profile stays taken for the whole of the game's run.
        using var held = ProfileLock.TryTake(profile, out _);
        Assert.NotNull(held);

        var state = dir.File("state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--input", dir.File("script.txt"), "--profile", profile, "--state-out", state]);

        Assert.True(code == 0, stderr);
        Assert.Contains("another Ropeway is using this profile", stderr, StringComparison.Ordinal);
        var json = JsonNode.Parse(File.ReadAllText(state))!;
        Assert.Equal(1, (int)json["prefs"]!["leverPlayed"]!); // the win counts for the session
        // The lock file must be the only file, which shows that the second game wrote nothing here
        // although its own state counts the win.
        Assert.Equal([ProfileLock.FileName], Directory.GetFiles(profile).Select(Path.GetFileName)); // no save, no log of its own there

        // Its log went elsewhere, and holds the notice the player saw.
        const string LogSays = "its log: ";
        // Single also fails the test if the log's place is told twice or not at all.
        var logLine = stderr.Split('\n').Single(l => l.Contains(LogSays, StringComparison.Ordinal));
        var log = logLine[(logLine.IndexOf(LogSays, StringComparison.Ordinal) + LogSays.Length)..].Trim();
        try
        {
            Assert.Contains("prefs: told the player that progress will not be kept (ANOTHER ROPEWAY IS USING THIS PROFILE)", File.ReadAllLines(log));
        }
        finally
        {
            // The log is not in the profile, so it is deleted by its own path, even when the check
            // fails.
            File.Delete(log);
        }
    }

    [Fact]
    public void A_killed_game_leaves_its_profile_free_for_the_next()
    {
        using var dir = new TempFolder();
        var profile = dir.File("profile");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; without a usable
        // value, the dotnet on the search path is taken.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // So many frames that the game cannot finish before it is killed.
        foreach (var a in new[] { DesktopProcess.Dll, "--headless", "--frames", "100000000", "--profile", profile })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        try
        {
            // Running once its log has lines in it.
            var log = Path.Combine(profile, RunSession.LogFileName);
            // Waits up to 600 times 50 ms, or 30 s. If no log appears, the loop just ends and the
            // lock check decides.
            for (var i = 0; i < 600 && !(File.Exists(log) && new FileInfo(log).Length > 0); i++)
                Thread.Sleep(50);
            Assert.Null(ProfileLock.TryTake(profile, out var heldBy));
            Assert.NotNull(heldBy);
        }
        finally
        {
            // Kill returns before the process is gone, and the lock may be held until then, so the
            // wait has to come before the next attempt. In the finally block it also stops the
            // game when a check fails.
            game.Kill();
            game.WaitForExit();
        }

        using var next = ProfileLock.TryTake(profile, out var after);
        Assert.NotNull(next);
        Assert.Null(after);
    }
}
