namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>
/// The skin collection's pictures are made ahead, in quiet frames of play, at the scale it opens at: its first
/// opening makes almost no raster (made on the spot it was some 85, 4 a frame, over its whole opening).
/// </summary>
public sealed class AheadRasterTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-ahead-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [SkippableFact]
    public void The_skin_collections_first_opening_shows_pictures_made_ahead()
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        {
            Directory.CreateDirectory(folder);
            var script = Path.Combine(folder, "script.txt");
            File.WriteAllText(script, "wait 240\nclick btnSkins\nwait 60\n");
            var log = Path.Combine(folder, "frames.tsv");
            var statePath = Path.Combine(folder, "state.json");
            var (code, _, stderr) = DesktopProcess.Run(
                ["--quit-when-done", "--input", script, "--state-out", statePath, "--profile", Path.Combine(folder, "profile")],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["ROPEWAY_FRAME_LOG"] = log });
            Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");
            Assert.True((bool)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(statePath))!["skins"]!["popupSkins"]!, "the collection opened");

            // Columns: frame, ms, step, draw, scene, level, rasters, ...; the opening is in the last 60 steps.
            var rows = File.ReadAllLines(log).Skip(1).Select(l => l.Split('\t')).ToArray();
            var opening = rows[^Math.Min(rows.Length, 64)..];
            var made = opening.Sum(r => int.Parse(r[6], System.Globalization.CultureInfo.InvariantCulture));
            var names = string.Join("; ", opening.Where(r => r[6] != "0" && r.Length > 12).Select(r => r[12]));
            Assert.True(made <= 12, $"{made} rasters made while the collection opened: {names}");
        }
    }
}
