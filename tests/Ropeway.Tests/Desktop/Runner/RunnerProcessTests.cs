/*
 * Starts the built game as a separate process and judges it by exit code, stderr and the files it
 * leaves. Each test has its own folder for scripts, profile and state file, made in the
 * constructor and deleted in Dispose. The state JSON gives the frame at which the levels scene
 * began, and the expected run lengths are counted from there, because the loading screen's steps
 * are in the frame total too.
 */
using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The runner as a player or CI starts it: options, exit codes and messages, the state file.</summary>
public sealed class RunnerProcessTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-runner-{Guid.NewGuid():N}");

    /// <summary>
    /// The folder has to exist before a test body runs, since scripts are written straight into it
    /// and Dispose deletes it without checking.
    /// </summary>
    public RunnerProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_headless_script_run_writes_the_state_and_logs_into_the_profile()
    {
        var script = Path.Combine(folder, "drag.txt");
        File.WriteAllText(script, "wait 5\ndown 0 0\nmove 1 1\nup\n");
        var state = Path.Combine(folder, "state.json");
        var profile = Path.Combine(folder, "profile");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--input", script, "--state-out", state, "--profile", profile, "--seed", "3"]);

        Assert.True(code == 0, stderr);
        var json = JsonNode.Parse(File.ReadAllText(state))!.AsObject();
        // The script's clock starts with the levels scene, after the loading screen; the run ends with the script.
        var first = (int)json["loading"]!["levelsFirstFrame"]!;
        // The loading screen fills in 2.5 s, which is 150 steps at 60 Hz; the range leaves a few
        // frames for the change of scene.
        Assert.InRange(first, 150, 155);
        // Five waited frames and one each for down, move and up make eight, and the first of them
        // is levelsFirstFrame itself: a start at 153 ends at 160.
        Assert.Equal(first + 7, (int)json["frame"]!);
        Assert.Equal((first + 7) / 60.0, (double)json["time"]!, 4);
        foreach (var key in new[] { "scene", "prefs", "log_tail", "texts", "active", "objects" })
            Assert.True(json.ContainsKey(key), $"state has no \"{key}\"");
        Assert.True(File.Exists(Path.Combine(profile, "ropeway.log")));
    }

    /// <summary>
    /// The first row names a display that no server is expected to answer for, the second names
    /// none, and each has its own reason in the message.
    /// </summary>
    [Theory]
    [InlineData(":4242", "the display :4242 cannot be opened")]
    [InlineData("", "DISPLAY is not set")]
    public void A_window_run_without_a_display_says_so_instead_of_crashing(string display, string why)
    {
        // WAYLAND_DISPLAY is overridden as well, so that a desktop session on the tester's machine
        // cannot supply a window after all.
        var (code, _, stderr) = DesktopProcess.Run(["--frames", "5", "--profile", folder], new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(code == 1, $"exit {code}: {stderr}");
        Assert.Contains("could not open a window", stderr);
        Assert.Contains(why, stderr);
        Assert.Contains("--headless", stderr);
        // The game was built beside the window's attempt, and ended with the run: its log is in the profile.
        Assert.StartsWith(AppVersion.Line, File.ReadAllText(Path.Combine(folder, RunSession.LogFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_a_broken_level_is_told_before_the_missing_window()
    {
        using var temp = new Ropeway.Tests.Tools.TempContent();
        var level = Path.Combine(temp.Content, "levels", "level02.json");
        // Puts a word where the level needs a number. Had the pattern matched nothing, the level
        // would stay valid and the check for the fault below would fail.
        File.WriteAllText(level, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(level), "\"spawnpeople\": [0-9]+", "\"spawnpeople\": \"ten\""));
        var (code, _, stderr) = DesktopProcess.Run(["--content", temp.Content, "--frames", "5", "--profile", temp.NewProfile()], new Dictionary<string, string?> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = null });
        Assert.True(code == 1, $"exit {code}: {stderr}");
        var fault = stderr.IndexOf("level02.json: object \"level02\", component \"gamemanager\", field \"spawnpeople\"", StringComparison.Ordinal);
        Assert.True(fault >= 0, stderr);
        // IndexOf gives -1 for a missing text, so this one comparison demands both that the window
        // message is there and that it comes after the level's fault.
        Assert.True(stderr.IndexOf("could not open a window", StringComparison.Ordinal) > fault, stderr);
    }

    [Fact]
    public void Frames_and_dt_set_the_length_of_a_headless_run()
    {
        var state = Path.Combine(folder, "state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--frames", "30", "--dt", "0.05", "--state-out", state, "--profile", folder]);
        Assert.True(code == 0, stderr);
        var json = JsonNode.Parse(File.ReadAllText(state))!;
        // The game steps at its fixed rate: a 0.05 s display frame holds three steps. --frames counts the display
        // frames after the loading screen, which fills in 2.5 s of game time; the first of them may hold the loading
        // screen's last steps.
        var perFrame = (int)Math.Round(0.05 / FixedStepClock.Step);
        var loadingSteps = (int)Math.Round(2.5 / FixedStepClock.Step);
        var first = (int)json["loading"]!["levelsFirstFrame"]!;
        // With 3 steps to a frame and 150 for loading, the levels scene starts at step 151, 152 or
        // 153, all within the same display frame.
        Assert.InRange(first, loadingSteps + 1, loadingSteps + perFrame);
        var steps = (int)json["frame"]!;
        // A run ends only after a whole display frame, so its steps are a multiple of three.
        Assert.Equal(0, steps % perFrame);
        // The range is three numbers wide and so holds just one multiple of three. From 151 it is
        // 238 to 240, from 153 it is 240 to 242, and the run ends at 240 either way.
        Assert.InRange(steps, first + (29 * perFrame), first + (30 * perFrame) - 1);
        Assert.Equal(steps * (double)FixedStepClock.Step, (double)json["time"]!, 3);
    }

    [Fact]
    public void A_bad_script_line_fails_with_file_and_line_on_stderr()
    {
        var script = Path.Combine(folder, "bad.txt");
        File.WriteAllText(script, "wait 1\n\nhold 3\n");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--input", script, "--profile", folder]);
        Assert.NotEqual(0, code);
        Assert.Contains($"{script}:3: unknown command 'hold'", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_option_fails_with_a_message_and_help_succeeds()
    {
        var (code, _, stderr) = DesktopProcess.Run(["--headles"]);
        Assert.NotEqual(0, code);
        Assert.Contains("unknown option '--headles'", stderr, StringComparison.Ordinal);

        var (helpCode, stdout, _) = DesktopProcess.Run(["--help"]);
        Assert.Equal(0, helpCode);
        Assert.Contains("--state-out FILE", stdout, StringComparison.Ordinal);
    }
}
