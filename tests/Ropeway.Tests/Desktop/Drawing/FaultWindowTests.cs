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
            File.WriteAllText(level, File.ReadAllText(level).Replace("\"spawnpeople\": 10", "\"spawnpeople\": \"ten\"", StringComparison.Ordinal));
            var shot = Path.Combine(temp.Content, "..", "fault.png");
            var (code, _, stderr) = DesktopProcess.Run(
                ["--content", temp.Content, "--frames", "30", "--screenshot", shot, "--profile", temp.NewProfile()],
                new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.Equal(4, code);
            Assert.Contains("level01.json: object \"level01\", component \"gamemanager\", field \"spawnpeople\"", stderr, StringComparison.Ordinal);
            var (width, height, pixels) = PngReader.Read(shot);
            Assert.True(width > 0 && height > 0);
            // The red panel of the fault and its white text, over the dark ground.
            static (uint R, uint G, uint B) Rgb(uint p) => ((p >> 16) & 0xff, (p >> 8) & 0xff, p & 0xff);
            Assert.Contains(pixels, p => Rgb(p) is { R: > 90, G: < 40, B: < 40 });
            Assert.Contains(pixels, p => Rgb(p) is { R: > 240, G: > 240, B: > 240 });
        }
    }
}
