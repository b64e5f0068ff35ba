/*
 * Starts the game twice in parallel, once as shipped and once with the levels scene forced, and
 * compares the state each run writes as JSON on exit. Run gives each start its own X server,
 * folder and profile, so the two share nothing but the parent folder. Equal quad counts mean
 * something only after the earlier checks have shown that the level was reached with the old
 * background still active.
 */
using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>
/// The loading screen's background stays alive under the levels scene, wholly covered by the level's own: the game
/// started as shipped draws the same sprites as the same level started straight in the levels scene.
/// </summary>
public sealed class HiddenLayerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-hidden-{Guid.NewGuid():N}");

    /// <summary>
    /// A skipped test never creates the folder, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void The_kept_loading_background_is_not_drawn_under_the_level()
    {
        var exe = XvfbServer.Find();
        Skip.If(exe == null, "Xvfb is not installed");
        var runs = new[] { "shipped", "scene" }.AsParallel().Select(name => Run(exe!, name)).ToArray();
        var (shipped, scene) = (runs[0], runs[1]);

        Assert.Equal("SenceLevels", (string)shipped["scene"]!);
        Assert.True((bool)shipped["loading"]!["levelsActive"]!, "the loading screen never gave way");
        // The background must still be an active object; were it gone, equal quad counts would
        // prove nothing about hiding.
        Assert.Contains(shipped["objects"]!.AsArray(), o => (string?)o!["name"] == "menubg" && (bool)o["active"]!);
        Assert.True((int)shipped["window"]!["hidden"]! >= 1, "nothing was left out under the level's background");
        Assert.Equal((int)scene["window"]!["quads"]!, (int)shipped["window"]!["quads"]!);
    }

    private JsonNode Run(string xvfbExe, string name)
    {
        using var xvfb = XvfbServer.Start(xvfbExe);
        var dir = Path.Combine(folder, name);
        Directory.CreateDirectory(dir);
        var state = Path.Combine(dir, "state.json");
        string[] start = name == "scene" ? ["--scene", "SenceLevels"] : [];
        var (code, _, stderr) = DesktopProcess.Run(
            [.. start, "--frames", "40", "--profile", Path.Combine(dir, "profile"), "--state-out", state],
            new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display });
        // The exit code comes first, so a crashed run reports its stderr instead of a missing
        // state file.
        Assert.True(code == 0, $"{name}: exit code {code}; stderr:\n{stderr}");
        return JsonNode.Parse(File.ReadAllText(state))!;
    }
}
