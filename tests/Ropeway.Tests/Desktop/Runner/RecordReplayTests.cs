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

        // The game steps at its fixed rate through the recorded frames: as many whole steps as their 0.17 s hold.
        var steps = (int)Math.Floor((0.02 + 0.05 + 0.1) / FixedStepClock.Step);
        Assert.Equal(steps, (int)state["frame"]!);
        Assert.Equal(steps * (double)FixedStepClock.Step, (double)state["time"]!, 4);
    }

    // The game steps at 60 Hz whatever the display's frame time: the built-in player (on a copy of the content cut
    // to two levels) plays the same game at 144 Hz, 30 Hz and a random mix as at 60 Hz, and each run's recording
    // replays to its state.
    [Fact]
    public void The_built_in_player_plays_the_same_game_at_any_frame_time_and_each_recording_replays_it()
    {
        using var dir = new TempFolder();
        var content = RepoContent.CopyTo(dir.File("content"));
        foreach (var level in Ropeway.Level.GameContent.LevelFiles(content).Skip(2))
            File.Delete(level);
        var at60 = Run(dir, "at60", ["--headless", "--autoplay", "--content", content]);
        Assert.Contains("autoplay: level 2 won", at60["log_tail"]!.AsArray().Select(l => (string)l!));
        foreach (var (name, dt) in new[] { ("at144", "0.0069444445"), ("at30", "0.033333335"), ("mixed", "0.0041666667..0.05") })
        {
            var recording = dir.File(name + ".txt");
            var run = Run(dir, name, ["--headless", "--autoplay", "--content", content, "--dt", dt, "--record", recording]);
            Assert.Equal(at60.ToJsonString(), run.ToJsonString());
            var replay = Run(dir, name + "-replay", ["--headless", "--input", recording, "--content", content]);
            Assert.Equal(WithoutPlayerLines(run).ToJsonString(), WithoutPlayerLines(replay).ToJsonString());
        }
    }

    // The built-in player's own log lines are not the game's (a replay has no built-in player), nor what they push
    // out of the tail.
    private static JsonObject WithoutPlayerLines(JsonObject state)
    {
        var copy = state.DeepClone().AsObject();
        var tail = copy["log_tail"]!.AsArray();
        var kept = tail.Select(l => (string)l!).Where(l => !l.StartsWith("autoplay: ", StringComparison.Ordinal)).ToArray();
        copy["log_tail"] = new JsonArray([.. kept.Skip(kept.Length - Math.Min(kept.Length, 150)).Select(l => (JsonNode)l)]);
        return copy;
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
