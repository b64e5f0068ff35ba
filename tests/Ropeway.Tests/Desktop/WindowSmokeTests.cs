using System.Text.Json.Nodes;

namespace Ropeway.Tests.Desktop;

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
            // 120 frames drawn; the game itself may have paused for a moment had the window lost focus.
            Assert.Equal(120, (int)state["window"]!["frames"]!);
            Assert.InRange((int)state["frame"]!, 1, 120);
            var (width, height, pixels) = PngReader.Read(shot);
            Assert.Equal((int)state["window"]!["width"]!, width);
            Assert.Equal((int)state["window"]!["height"]!, height);
            if (xvfb != null)
                Assert.Equal((540, 960), (width, height)); // our own screen has room for the default window

            var colours = pixels.Distinct().Count();
            Assert.True(colours > 2, $"the screenshot has only {colours} colour(s)");
            Assert.True(File.Exists(Path.Combine(folder, "profile", "ropeway.log")));
        }
    }
}
