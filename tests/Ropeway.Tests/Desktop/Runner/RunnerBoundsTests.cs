/*
 * Runs the game with output paths it cannot use and with input that never ends, and checks for a
 * quick refusal with a set exit code and a message naming the culprit. The last test works
 * in-process instead: it lays out scratch folders in different states and checks which one the
 * cleanup removes. Device and /proc paths in the rows tie the first two tests to a Linux-like
 * system.
 */
using System.Diagnostics;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The runner against hostile arguments: bad output paths, endless input files, stale scratch folders.</summary>
public sealed class RunnerBoundsTests
{
    // Each fails at once, before the run, with one line naming the option and the cause. (No row replaces a device: a
    // state file is written beside its path and renamed over it, and as root a rename over /dev/full succeeds.)
    [Theory]
    [InlineData("--state-out", "FOLDER", "is a folder")]
    [InlineData("--record", "FOLDER", "is a folder")]
    [InlineData("--record", "/dev/full", "the disk is full")]
    [InlineData("--record", "/proc/ropeway/x.txt", "cannot be written")]
    [InlineData("--state-out", "/proc/self/status", "not an ordinary file")]
    [InlineData("--state-out", "UNDER-A-FILE/state.json", "cannot be written")]
    [InlineData("--profile", "", "--profile needs a folder")]
    public void A_bad_output_path_ends_the_run_before_it_starts_with_one_line(string option, string path, string said)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "a file");
        // Attribute arguments must be constants, so the rows carry placeholders for paths known
        // only now. UNDER-A-FILE becomes the path of an ordinary file, under which no folder can
        // be made.
        path = path.Replace("FOLDER", dir.Path, StringComparison.Ordinal).Replace("UNDER-A-FILE", dir.File("plain"), StringComparison.Ordinal);
        var watch = Stopwatch.StartNew();

        // The row that tests --profile must not get a second one; the others get a profile path
        // whose absence afterwards shows that no run began.
        var (code, stdout, stderr) = DesktopProcess.Run(["--headless", "--frames", "100000", option, path, .. option == "--profile" ? Array.Empty<string>() : ["--profile", dir.File("profile")]]);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ropeway: " + option, line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Empty(stdout);
        Assert.False(Directory.Exists(dir.File("profile")), "the run never started");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30));
    }

    [Theory]
    [InlineData("/dev/zero", "longer than 4096 characters")]
    [InlineData("/dev/urandom", "")]
    public void An_endless_input_file_is_refused_without_reading_it_all(string input, string said)
    {
        using var dir = new TempFolder();
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--input", input, "--profile", dir.File("profile")]);

        // Unreadable input ends with code 3, where a bad output path ends with 2.
        Assert.Equal(3, code);
        Assert.StartsWith($"ropeway: {input}:", stderr, StringComparison.Ordinal);
        // Random bytes differ from run to run, so the /dev/urandom row expects no particular
        // cause; its empty text matches any message.
        Assert.Contains(said, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Stale_scratch_folders_go_and_those_of_running_games_stay()
    {
        using var root = new TempFolder();
        var stale = ScratchFolders.NewPath(root.Path);
        var running = ScratchFolders.NewPath(root.Path);
        var fresh = ScratchFolders.NewPath(root.Path);
        var other = Path.Combine(root.Path, "somebody-else");
        foreach (var d in new[] { stale, running, fresh, other })
        {
            Directory.CreateDirectory(d);
            File.WriteAllText(Path.Combine(d, "prefs.json"), "{}");
        }

        var old = DateTime.UtcNow - TimeSpan.FromHours(1);
        // The lock must be taken before the dates are set back: it puts a file in the folder,
        // which would renew the folder's write time.
        using var held = ProfileLock.TryTake(running, out _);
        foreach (var d in new[] { stale, running, other })
            Directory.SetLastWriteTimeUtc(d, old);

        // Only one folder meets every condition: running is old but locked, fresh is unlocked but
        // new, and other is old but has no scratch folder name.
        Assert.Equal(1, ScratchFolders.CleanStale(root.Path));

        Assert.False(Directory.Exists(stale));
        Assert.True(Directory.Exists(running));
        Assert.True(Directory.Exists(fresh));
        Assert.True(Directory.Exists(other));
    }
}
