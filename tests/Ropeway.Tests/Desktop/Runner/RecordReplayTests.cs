using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>A run recorded with --record replays headless, frame for frame, to the same state.</summary>
public sealed class RecordReplayTests
{
    // Wins level 1 and presses next.
    private const string Script = Level1Script.Win + "click btnNextLevel\nwait 20\n";

    private static JsonObject Run(TempFolder dir, string name, IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var state = dir.File(name + ".json");
        var (code, _, stderr) = DesktopProcess.Run([.. args, "--profile", dir.File(name + "-profile"), "--state-out", state], env);
        Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
        return JsonNode.Parse(File.ReadAllText(state))!.AsObject();
    }

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_state_json()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("script.txt"), Script);
        var recording = dir.File("recording.txt");
        var original = Run(dir, "original", ["--headless", "--input", dir.File("script.txt"), "--seed", "5", "--record", recording]);
        var replay = Run(dir, "replay", ["--headless", "--input", recording, "--seed", "5"]);

        Assert.Equal(2, (int)original["prefs"]!["levelNow"]!); // the script did win level 1
        Assert.Equal(original.ToJsonString(), replay.ToJsonString());
        var lines = File.ReadAllLines(recording);
        Assert.Equal("# Ropeway input recording", lines[0]);
        Assert.Contains("# seed 5", lines);
        Assert.Contains("# profile at the start: (empty)", lines);
        Assert.Equal((int)original["frame"]!, lines.Count(l => l.StartsWith("frame ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_recording_replays_its_frame_times_and_playfield_size()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("recording.txt"), """
            # Ropeway input recording
            screen 600 960
            axis Cancel 0
            pointer down 300 200
            frame 0.02
            pointer up 300 200
            pointer down 310 210
            frame 0.05
            frame 0.1
            """);
        var state = Run(dir, "replay", ["--headless", "--input", dir.File("recording.txt")]);
        Assert.Equal(3, (int)state["frame"]!);
        Assert.Equal(0.17, (double)state["time"]!, 4);
    }

    [SkippableFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_game_state()
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();

        using (xvfb)
        {
            using var dir = new TempFolder();
            File.WriteAllText(dir.File("script.txt"), Script);
            var recording = dir.File("recording.txt");
            var frames = Ropeway.Desktop.Input.InputScript.Parse(Script, "script.txt").TotalFrames.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var window = Run(dir, "window", ["--input", dir.File("script.txt"), "--frames", frames, "--seed", "2", "--record", recording], new Dictionary<string, string?> { ["DISPLAY"] = display });
            var replay = Run(dir, "replay", ["--headless", "--input", recording, "--seed", "2"]);

            // The window's own keys and the lines only a window logs (sound device, focus) are not the game's state.
            window.Remove("window");
            foreach (var state in new[] { window, replay })
            {
                var tail = state["log_tail"]!.AsArray();
                for (var i = tail.Count - 1; i >= 0; i--)
                {
                    var line = (string)tail[i]!;
                    if (line.StartsWith("audio: ", StringComparison.Ordinal) || line.StartsWith("window: ", StringComparison.Ordinal))
                        tail.RemoveAt(i);
                }
            }

            Assert.Equal(window.ToJsonString(), replay.ToJsonString());
        }
    }
}
