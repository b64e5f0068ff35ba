/*
 * Covers the playground scene from argument parsing to a full headless run, together with the
 * script's axis command. Option and script errors are provoked directly in the test process, and
 * one test steps a ScriptPlayer against a Game to see axis values frame by frame. The two headless
 * tests write a script into the temporary folder, run the executable on it and, once it has ended
 * with code 0, read the playground section of its state file.
 */
using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The runner started in the playground: `--scene Playground`, headless too.</summary>
public sealed class PlaygroundRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share this folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-pg-runner-{Guid.NewGuid():N}");

    public PlaygroundRunnerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A lone "--scene" lacks its value, and a name in the wrong case is unknown. The other options
    /// are refused because they cannot be combined with this scene.
    /// </summary>
    [Theory]
    [InlineData("--scene Nowhere", "--scene needs one of SenceLevels, Playground, not 'Nowhere'")]
    [InlineData("--scene playground", "not 'playground'")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--headless --autoplay --scene Playground", "cannot start in Playground")]
    [InlineData("--level 2 --scene Playground", "cannot start in Playground")]
    [InlineData("--check-content --scene Playground", "--check-content runs on its own")]
    public void A_bad_scene_is_refused_by_name(string args, string problem)
    {
        var e = Assert.Throws<UsageException>(() => RunnerOptions.Parse(args.Split(' ')));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scene_option_is_read_and_listed_in_the_help()
    {
        Assert.Equal("Playground", RunnerOptions.Parse(["--scene", "Playground"]).Scene);
        Assert.Null(RunnerOptions.Parse([]).Scene);
        Assert.Contains("--scene NAME", RunnerOptions.Usage, StringComparison.Ordinal);
        Assert.Contains("Playground", RunnerOptions.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void An_axis_line_holds_the_axis_from_the_next_frame_and_takes_no_frame_itself()
    {
        var script = InputScript.Parse("axis Horizontal -1\nwait 2\naxis Jump 0.5\nup\n", "run.txt");
        Assert.Equal(new ScriptCommand(ScriptCommandKind.Axis, 1, Target: "Horizontal", Value: -1f), script.Commands[0]);
        // Only the wait (2) and the up (1) take frames; the two axis lines add none.
        Assert.Equal(3, script.TotalFrames);

        var game = new Ropeway.Engine.Core.Game();
        var player = new ScriptPlayer(script);
        var seen = new List<(float H, float J)>();
        while (player.BeforeFrame(game))
        {
            game.Tick(1f / 60f);
            // The axes are read after the tick, while the values set by BeforeFrame for this frame
            // still stand.
            seen.Add((game.Input.GetAxis("Horizontal"), game.Input.GetAxis("Jump")));
            player.AfterFrame();
        }

        // Horizontal is set before the first frame and holds through all three. Jump is set after
        // the wait, so it first shows in the third frame, the one that "up" supplies.
        Assert.Equal([(-1f, 0f), (-1f, 0f), (-1f, 0.5f)], seen);
    }

    /// <summary>
    /// The three cases are a missing number, a word that is not a number, and one word too many.
    /// All fail in Parse, before any game exists, and the message names the file and line.
    /// </summary>
    [Theory]
    [InlineData("axis Horizontal", "'axis' needs an axis name and a number")]
    [InlineData("axis Jump high", "'axis' needs an axis name and a number")]
    [InlineData("axis Jump 1 2", "'axis' needs an axis name and a number")]
    public void A_bad_axis_line_is_refused(string line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => InputScript.Parse(line, "bad.txt"));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.Contains("bad.txt:1", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_in_the_playground_drives_the_runner_with_axes()
    {
        var script = Path.Combine(folder, "run.txt");
        // Horizontal stays held while Jump is pressed. The last wait is only three frames long, so
        // the run ends while the character is still rising.
        File.WriteAllText(script, "click btnRun\nwait 40\naxis Horizontal 1\nwait 30\naxis Jump 1\nwait 3\n");
        var state = Path.Combine(folder, "state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--scene", "Playground", "--input", script, "--state-out", state, "--profile", folder]);
        Assert.True(code == 0, stderr);
        var pg = JsonNode.Parse(File.ReadAllText(state))!["playground"]!;
        Assert.Equal("run", (string?)pg["page"]);
        var c = pg["character"]!;
        // Both speeds above 1 and no ground contact show that the two axes acted together: running
        // sideways and moving up in the air.
        Assert.True((double)c["vx"]! > 1, c.ToJsonString());
        Assert.True((double)c["vy"]! > 1, c.ToJsonString());
        Assert.False((bool)c["groundCheck"]!);
    }

    [Fact]
    public void A_headless_drag_in_the_playground_writes_its_section()
    {
        var script = Path.Combine(folder, "drag.txt");
        // Holding the pointer for 60 frames after the move lets the holder catch up, and the ten
        // frames after the release show that it stays there.
        File.WriteAllText(script, "wait 5\ndown 0 1.6\nmove 1.5 -2\nwait 60\nup\nwait 10\n");
        var state = Path.Combine(folder, "state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--scene", "Playground", "--input", script, "--state-out", state, "--profile", folder]);
        Assert.True(code == 0, stderr);

        var json = JsonNode.Parse(File.ReadAllText(state))!;
        Assert.Equal("Playground", (string?)json["scene"]);
        var pg = json["playground"]!;
        Assert.True((int)pg["nodes"]! > 5, pg.ToJsonString());
        // Vertices are tied to nodes by a fixed difference of one, so the test does not depend on
        // how many nodes the rope ends up with.
        Assert.Equal((int)pg["nodes"]! + 1, (int)pg["vertices"]!);
        Assert.Equal(1.5, (double)pg["holder"]!["x"]!, 1);
        Assert.Equal(-2, (double)pg["holder"]!["y"]!, 1);
        // The character's values are only required to be present, as this script does not steer
        // it.
        foreach (var key in new[] { "x", "y", "vx", "vy", "groundCheck" })
            Assert.NotNull(pg["character"]![key]);
        Assert.Equal(4, (int)pg["pathPoints"]!);
    }
}
