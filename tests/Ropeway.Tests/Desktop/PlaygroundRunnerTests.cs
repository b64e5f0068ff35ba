/*
 * Checks the --scene option at two levels. Bad and good argument lists go straight to
 * RunnerOptions.Parse in the test process, while the drag test runs the built executable on a
 * script file and reads the JSON state it leaves behind. Script, state and profile share one
 * temporary folder, made and deleted around each test.
 */
using System.Text.Json.Nodes;
using Ropeway.Desktop;

namespace Ropeway.Tests.Desktop;

/// <summary>The runner started in the playground: `--scene Playground`, headless too.</summary>
public sealed class PlaygroundRunnerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-pg-runner-{Guid.NewGuid():N}");

    public PlaygroundRunnerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Scene names are case-sensitive, so "playground" is refused. The last three cases name a real
    /// scene but combine it with an option that cannot go with it.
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
    public void A_headless_drag_in_the_playground_writes_its_section()
    {
        var script = Path.Combine(folder, "drag.txt");
        // The pointer grabs at (0, 1.6), moves to (1.5, -2) and stays down for 60 frames, so the
        // holder has time to follow before the release.
        File.WriteAllText(script, "wait 5\ndown 0 1.6\nmove 1.5 -2\nwait 60\nup\nwait 10\n");
        var state = Path.Combine(folder, "state.json");
        var (code, _, stderr) = DesktopProcess.Run(["--headless", "--scene", "Playground", "--input", script, "--state-out", state, "--profile", folder]);
        Assert.True(code == 0, stderr);

        var json = JsonNode.Parse(File.ReadAllText(state))!;
        Assert.Equal("Playground", (string?)json["scene"]);
        var pg = json["playground"]!;
        Assert.True((int)pg["nodes"]! > 5, pg.ToJsonString());
        // The rope section must list one vertex more than it has nodes, for example 11 for 10.
        Assert.Equal((int)pg["nodes"]! + 1, (int)pg["vertices"]!);
        // The holder must rest where the pointer let go, compared to one decimal place.
        Assert.Equal(1.5, (double)pg["holder"]!["x"]!, 1);
        Assert.Equal(-2, (double)pg["holder"]!["y"]!, 1);
        foreach (var key in new[] { "x", "y", "vx", "vy", "groundCheck" })
            Assert.NotNull(pg["character"]![key]);
        Assert.Equal(4, (int)pg["pathPoints"]!);
    }
}
