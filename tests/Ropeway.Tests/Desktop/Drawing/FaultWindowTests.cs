/*
 * Breaks a level file in a temporary copy of the content, runs the real executable on an Xvfb
 * display and checks what its window does. The first test lets the run end on the fault screen and
 * reads the exit code, the error output and the screenshot. The second keeps the run going on a
 * background task, mends the file once the fault has been reported and presses F5 with xdotool
 * until the game's log shows that it started. It then checks that the same window went on to play
 * the level.
 */
namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>A broken content file at the start of a window run: the fault on screen, not a closed game.</summary>
public sealed class FaultWindowTests
{
    [SkippableFact]
    public void A_broken_file_at_the_start_shows_its_fault_in_the_window()
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        using (var temp = new TempContent())
        {
            var level = Path.Combine(temp.Content, "levels", "level01.json");
            // A word where a number belongs: the file is still valid JSON, so the fault is about
            // this one field and can name it.
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"spawnpeople\": 10", "\"spawnpeople\": \"ten\"", StringComparison.Ordinal));
            var shot = Path.Combine(temp.Content, "..", "fault.png");
            var (code, _, stderr) = DesktopProcess.Run(
                ["--content", temp.Content, "--frames", "30", "--screenshot", shot, "--profile", temp.NewProfile()],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            // The run shows its frames and takes its screenshot, yet must still end with exit code
            // 4 and not 0.
            Assert.Equal(4, code);
            Assert.Contains("level01.json: object \"level01\", component \"gamemanager\", field \"spawnpeople\"", stderr, StringComparison.Ordinal);
            var (width, height, pixels) = PngReader.Read(shot);
            Assert.True(width > 0 && height > 0);
            // The red panel of the fault and its white text, over the dark ground.
            static (uint R, uint G, uint B) Rgb(uint p) => ((p >> 16) & 0xff, (p >> 8) & 0xff, p & 0xff);
            // One matching pixel of each colour is enough; where the panel lies is not checked.
            Assert.Contains(pixels, p => Rgb(p) is { R: > 90, G: < 40, B: < 40 });
            Assert.Contains(pixels, p => Rgb(p) is { R: > 240, G: > 240, B: > 240 });
        }
    }

    [SkippableFact]
    public void Once_the_file_is_fixed_F5_starts_the_game_in_the_window_that_showed_the_fault()
    {
        var xdotool = Runner.WindowSmokeTests.FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed");
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        using (var temp = new TempContent())
        {
            var level = Path.Combine(temp.Content, "levels", "level01.json");
            var good = File.ReadAllText(level);
            File.WriteAllText(level, System.Text.RegularExpressions.Regex.Replace(good, "\"spawnpeople\": [0-9]+", "\"spawnpeople\": \"ten\""));
            var state = Path.Combine(temp.Content, "..", "state.json");
            var profile = temp.NewProfile();
            // The level is read beside the window's opening: the file is mended only once the fault has been told.
            using var told = new ManualResetEventSlim();
            // Runs in the background because the test has to mend the file and press keys while
            // the window is open. The callback sees error lines as they come and sets the event at
            // the first that names the level.
            var run = Task.Run(() => DesktopProcess.Run(
                ["--content", temp.Content, "--frames", "300", "--state-out", state, "--profile", profile],
                new Dictionary<string, string?> { ["DISPLAY"] = display },
                stderrLine: l => { if (l.Contains("level01.json", StringComparison.Ordinal)) told.Set(); }));
            // Gives the id of the window titled Ropeway, alone or followed by a word starting with
            // a digit, and an empty string while there is none.
            string Window() => Runner.WindowSmokeTests.Tool(xdotool!, display, "search", "--name", "^Ropeway( [0-9][^ ]*)?$").Trim();
            // One deadline of 60 seconds is shared by the wait for the window and the key presses
            // below.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!run.IsCompleted && DateTime.UtcNow < deadline && Window().Length == 0)
                Thread.Sleep(50);
            var faultWindow = Window();
            Assert.False(run.IsCompleted, "the run ended before its window opened");
            Assert.True(told.Wait(TimeSpan.FromSeconds(30)), "the broken level was not told");
            // Mended any earlier, the file might be read whole at the first start, and there would
            // be no fault to recover from.
            File.WriteAllText(level, good);
            // Held over a few frames (the fault screen reads the key's state), until the game has started: its log
            // in the profile names the build (the start that failed left it empty).
            var log = Path.Combine(profile, RunSession.LogFileName);
            // Also stops when the run ends or time is up; the checks below then tell what went
            // wrong.
            while (!run.IsCompleted && DateTime.UtcNow < deadline && !LogNamesTheBuild(log))
            {
                // The key is down for 150 ms and up for 350 ms, then pressed again if the log
                // still does not name the build.
                Runner.WindowSmokeTests.Tool(xdotool!, display, "keydown", "--window", faultWindow, "F5");
                Thread.Sleep(150);
                Runner.WindowSmokeTests.Tool(xdotool!, display, "keyup", "--window", faultWindow, "F5");
                Thread.Sleep(350);
            }

            // Asked before waiting for the run to end, since the window is gone afterwards.
            var gameWindow = Window();
            var (code, _, stderr) = run.GetAwaiter().GetResult();
            Assert.True(code == 0, $"exit {code}: {stderr}");
            Assert.Contains("level01.json: object \"level01\"", stderr, StringComparison.Ordinal);
            // The same id means that the game took over the window of the fault screen and did not
            // open a second one.
            Assert.Equal(faultWindow, gameWindow);
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(state))!;
            Assert.Equal("SenceLevels", (string)json["scene"]!);
            Assert.True((int)json["window"]!["countedFrames"]! >= 300);
        }
    }

    /// <summary>
    /// Tells whether the game has written its version line to the log. The file is opened with full
    /// sharing because the game may be writing to it at that moment; a log that is missing or
    /// cannot be opened counts as not yet, and the caller tries again.
    /// </summary>
    private static bool LogNamesTheBuild(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(AppVersion.Line, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
