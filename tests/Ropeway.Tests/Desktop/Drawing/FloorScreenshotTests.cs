namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>
/// The window bench's floor draws exactly the game's picture: the last frame of the real executable, recorded as its
/// draw calls and drawn again from the record alone, matches the game's own screenshot of that frame pixel for pixel.
/// Each scene runs on an Xvfb of its own, all at once.
/// </summary>
public sealed class FloorScreenshotTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-floor-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    // Level, frames, extra options ("SCRIPT" for the skin collection script, "WIN" for the win script), screen: as
    // shipped through the loading screen, riders on the rope, the skin collection with its cards, the win card with
    // its confetti flying (discs sent as quads in the game's frame, as triangles in the record), a letterboxed window
    // at a fractional scale.
    public static readonly (string Name, int Level, int Frames, string[] Extra, string Screen)[] Scenes =
    [
        ("level 1 at its start", 1, 60, [], "1280x1024x24"),
        ("level 1 with riders on the rope", 1, 300, ["--autoplay"], "1280x1024x24"),
        ("the skin collection", 1, 330, ["--input", "SCRIPT"], "1280x1024x24"),
        ("the win card of level 1 with its confetti", 1, 5000, ["--input", "WIN", "--quit-when-done"], "1280x1024x24"),
        ("level 6 in a window fitted to a 720-pixel screen", 6, 90, [], "1280x720x24"),
    ];

    [SkippableFact]
    public void The_floor_redrawn_from_the_recorded_calls_is_the_games_picture()
    {
        var exe = XvfbServer.Find();
        Skip.If(exe == null, "Xvfb is not installed");
        Directory.CreateDirectory(folder);
        var failures = Scenes.AsParallel().WithDegreeOfParallelism(Scenes.Length).Select(s => Run(exe!, s)).Where(r => r != null).ToArray();
        Assert.True(failures.Length == 0, string.Join("\n", failures));
    }

    private string? Run(string xvfbExe, (string Name, int Level, int Frames, string[] Extra, string Screen) scene)
    {
        using var xvfb = XvfbServer.Start(xvfbExe, scene.Screen);
        var dir = Path.Combine(folder, $"level{scene.Level}-{scene.Frames}-{scene.Screen}");
        var profile = Path.Combine(dir, "profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "prefs.json"), $"{{\"levelNow\": {scene.Level}}}");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, "wait 240\nclick btnSkins\nwait 60\n");
        // The rope fixed on the hook, everyone sent; the card opens about 20 steps before the script ends.
        var win = Path.Combine(dir, "win.txt");
        File.WriteAllText(win, "wait 30\ndown @handle\nwait 2\nmove @hook\nwait 5\nup\nwait 30\ndown 0 -4\nwait 150\nup\nwait 20\n");
        var gameShot = Path.Combine(dir, "game.png");
        var floorShot = Path.Combine(dir, "floor.png");
        var (code, _, stderr) = DesktopProcess.Run(
            [.. scene.Extra.Select(a => a switch { "SCRIPT" => script, "WIN" => win, _ => a }), "--frames", scene.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--profile", profile,
                "--screenshot", gameShot, "--floor-screenshot", floorShot],
            new Dictionary<string, string?> { ["DISPLAY"] = xvfb.Display });
        if (code != 0)
            return $"{scene.Name}: exit code {code}; stderr:\n{stderr}";
        var game = PngReader.Read(gameShot);
        var floor = PngReader.Read(floorShot);
        if ((game.Width, game.Height) != (floor.Width, floor.Height))
            return $"{scene.Name}: sizes differ: {game.Width}x{game.Height} against {floor.Width}x{floor.Height}";
        var colours = game.Pixels.Distinct().Count();
        if (colours < 50)
            return $"{scene.Name}: the game's picture has only {colours} colours";
        var differ = 0;
        for (var i = 0; i < game.Pixels.Length; i++)
        {
            if (game.Pixels[i] != floor.Pixels[i])
                differ++;
        }

        return differ == 0 ? null : $"{scene.Name}: {differ} pixels of the floor differ from the game's";
    }
}
