using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The real executable in a real window: needs an X display, or Xvfb to make one.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void The_window_draws_120_frames_and_saves_a_screenshot_of_its_size()
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();

        using (xvfb)
        {
            Directory.CreateDirectory(folder);
            var shot = Path.Combine(folder, "shot.png");
            var statePath = Path.Combine(folder, "state.json");
            var (code, _, stderr) = DesktopProcess.Run(
                ["--frames", "120", "--screenshot", shot, "--state-out", statePath, "--profile", Path.Combine(folder, "profile")],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");

            var state = JsonNode.Parse(File.ReadAllText(statePath))!;
            // 120 frames drawn after the loading screen; the game steps at its own fixed rate, at most a few steps a
            // drawn frame (a run of counted frames never pauses for focus).
            Assert.True((bool)state["loading"]!["levelsActive"]!, "the loading screen never gave way to the levels scene");
            var first = (int)state["loading"]!["levelsFirstFrame"]!;
            Assert.Equal(120, (int)state["window"]!["countedFrames"]!);
            Assert.InRange((int)state["frame"]!, first, first + (120 * FixedStepClock.MaxSteps));
            var (width, height, pixels) = PngReader.Read(shot);
            Assert.Equal((int)state["window"]!["width"]!, width);
            Assert.Equal((int)state["window"]!["height"]!, height);
            if (xvfb.Server != null)
                Assert.Equal((540, 960), (width, height)); // our own screen has room for the default window

            var colours = pixels.Distinct().Count();
            Assert.True(colours > 2, $"the screenshot has only {colours} colour(s)");
            Assert.True(File.Exists(Path.Combine(folder, "profile", "ropeway.log")));
        }
    }

    [SkippableFact]
    public void With_quit_when_done_the_window_closes_when_its_script_is_done()
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        {
            Directory.CreateDirectory(folder);
            var script = Path.Combine(folder, "script.txt");
            File.WriteAllText(script, "wait 10\nclick btnSetting\nwait 20\n");
            var statePath = Path.Combine(folder, "state.json");
            var (code, _, stderr) = DesktopProcess.Run(
                ["--quit-when-done", "--input", script, "--frames", "100000", "--state-out", statePath, "--profile", Path.Combine(folder, "profile")],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");

            var state = JsonNode.Parse(File.ReadAllText(statePath))!;
            Assert.True((bool)state["settings"]!["isOpenNodeSetting"]!, "the script ran to its click");
            Assert.InRange((int)state["window"]!["countedFrames"]!, 10, 200); // its 30 steps (a frame may run two), not --frames
        }
    }

    public static TheoryData<string, string, int, int, int, int, bool> Remembered => new()
    {
        // A fresh profile: the default size, centred on the 1280 x 1024 screen (no window manager, so no frame).
        { "fresh", "{}", 370, 32, 540, 960, false },
        { "left there", """{"windowX": 100, "windowY": 50, "windowWidth": 300, "windowHeight": 533, "windowFullscreen": 0}""", 100, 50, 300, 533, false },
        // Left half off the screen's bottom: pulled back in whole.
        { "pulled in", """{"windowX": 900, "windowY": 700, "windowWidth": 300, "windowHeight": 533, "windowFullscreen": 0}""", 900, 491, 300, 533, false },
        { "fullscreen", """{"windowX": 100, "windowY": 50, "windowWidth": 300, "windowHeight": 533, "windowFullscreen": 1}""", 0, 0, 1280, 1024, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Remembered))]
    public void The_window_opens_as_the_profile_left_it_and_stores_where_it_was(string name, string prefs, int x, int y, int width, int height, bool fullscreen)
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        {
            Skip.If(xvfb == null, "the placement is checked on a screen of known size, our own Xvfb");
            var profile = Path.Combine(folder, "profile");
            Directory.CreateDirectory(profile);
            File.WriteAllText(Path.Combine(profile, "prefs.json"), prefs);
            var statePath = Path.Combine(folder, "state.json");
            var (code, _, stderr) = DesktopProcess.Run(["--frames", "5", "--state-out", statePath, "--profile", profile],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");

            var window = JsonNode.Parse(File.ReadAllText(statePath))!["window"]!;
            Assert.True((x, y, width, height, fullscreen) == ((int)window["x"]!, (int)window["y"]!, (int)window["width"]!, (int)window["height"]!, (bool)window["fullscreen"]!),
                $"{name}: window {window.ToJsonString()}");

            // What the next run gets: the windowed place (also from fullscreen) and the fullscreen state.
            var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(profile, "prefs.json")))!;
            var windowed = fullscreen ? (100, 50, 300, 533) : (x, y, width, height);
            Assert.Equal(windowed, ((int)stored["windowX"]!, (int)stored["windowY"]!, (int)stored["windowWidth"]!, (int)stored["windowHeight"]!));
            Assert.Equal(fullscreen ? 1 : 0, (int)stored["windowFullscreen"]!);
        }
    }

    [SkippableFact]
    public void An_instant_click_in_the_window_presses_the_button_under_it()
    {
        // xdotool sends the press and the release together: both arrive between two frames.
        var xdotool = FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed");
        var (display, xvfb) = XvfbServer.DisplayOrSkip();

        using (xvfb)
        {
            // The settings button's centre in a 540 x 960 window: canvas (-215, 418).
            var state = DriveLevelsWindow(xdotool!, display, window => Tool(xdotool!, display, "mousemove", "--window", window, "55", "62", "click", "1"));
            Assert.Equal(540, (int)state["window"]!["width"]!);
            Assert.True((bool)state["settings"]!["isOpenNodeSetting"]!, "the instant click did not open the settings node");
        }
    }

    [SkippableFact]
    public void Instant_key_taps_in_the_window_reach_the_host_and_the_game()
    {
        // A key pressed and released between two frames: raylib's key state never shows it, its queue of presses does.
        var xdotool = FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed");
        var (display, xvfb) = XvfbServer.DisplayOrSkip();

        using (xvfb)
        {
            // Open the settings node, then tap F3 and Esc, then Alt+Enter (all four key events at once).
            var state = DriveLevelsWindow(xdotool!, display, window =>
            {
                Tool(xdotool!, display, "mousemove", "--window", window, "55", "62", "click", "1");
                Thread.Sleep(700);
                Tool(xdotool!, display, "key", "--delay", "0", "F3");
                Thread.Sleep(200);
                Tool(xdotool!, display, "key", "--delay", "0", "Escape");
                Thread.Sleep(200);
                Tool(xdotool!, display, "key", "--delay", "0", "alt+Return");
            });
            Assert.True((bool)state["window"]!["overlay"]!, "the F3 tap did not show the frame-time overlay");
            Assert.Equal(1, (int)state["prefs"]!["showFrameTimes"]!);
            Assert.False((bool)state["settings"]!["isOpenNodeSetting"]!, "the Esc tap did not fold the settings node away");
            Assert.True((int)state["window"]!["width"]! > 540, "the Alt+Enter tap did not make the window fill its screen");
        }
    }

    [SkippableFact]
    public void After_a_resize_text_sizes_are_baked_again_two_bakes_a_frame_at_most()
    {
        var xdotool = FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed");
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        {
            var log = Path.Combine(folder, "frames.tsv");
            var state = DriveLevelsWindow(xdotool!, display, window =>
            {
                Thread.Sleep(1500); // the sizes of the first window size are baked by then
                Tool(xdotool!, display, "windowsize", window, "720", "1000");
            }, log);
            Assert.Equal(720, (int)state["window"]!["width"]!);

            // Columns: frame, ms, step, draw, scene, level, rasters, bakes, ..., size; a size baked is a bake, its outline another.
            var rows = File.ReadAllLines(log).Skip(1).Select(l => l.Split('\t')).ToArray();
            var resized = Array.FindIndex(rows, r => r[11] == "720x1000");
            Assert.True(resized > 0, "the frame log never saw the new size");
            var after = rows[resized..];
            var bakes = after.Select(r => int.Parse(r[7], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.True(bakes.Sum() >= 4, $"only {bakes.Sum()} bakes after the resize: the new sizes were never baked");
            Assert.True(bakes.Max() <= 2, $"a frame after the resize baked {bakes.Max()} times");
        }
    }

    // Runs the game for 420 frames on a fresh profile; once the levels scene is up (the loader's first line is in
    // the log), hands the window's id to the caller's input; returns the state at the end.
    private JsonNode DriveLevelsWindow(string xdotool, string display, Action<string> input, string? frameLog = null)
    {
        Directory.CreateDirectory(folder);
        var profile = Path.Combine(folder, "profile");
        var statePath = Path.Combine(folder, "state.json");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["ROPEWAY_FRAME_LOG"] = frameLog };
        var run = Task.Run(() => DesktopProcess.Run(["--frames", "420", "--state-out", statePath, "--profile", profile], env));

        var log = Path.Combine(profile, "ropeway.log");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!run.IsCompleted && DateTime.UtcNow < deadline && !LogHas(log, "level::::::::::::"))
            Thread.Sleep(50);
        Assert.False(run.IsCompleted, "the window closed before the levels scene came up");
        var window = Tool(xdotool, display, "search", "--name", "^Ropeway( [0-9][^ ]*)?$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "no window named Ropeway");
        input(window!);

        var (code, _, stderr) = run.GetAwaiter().GetResult();
        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        return JsonNode.Parse(File.ReadAllText(statePath))!;
    }

    private static bool LogHas(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    internal static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    internal static string Tool(string exe, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
