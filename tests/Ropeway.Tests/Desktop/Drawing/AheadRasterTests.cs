namespace Ropeway.Tests.Desktop.Drawing;

/// <summary>
/// The skin collection's pictures are made ahead, in quiet frames of play, at the scale it opens at: its first
/// opening makes almost no raster (made on the spot it was some 85, 4 a frame, over its whole opening). A level
/// resumed at the start has its crowd's pictures made during the loading bar.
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

    [SkippableFact]
    public void A_resumed_levels_first_frames_draw_its_crowd_from_pictures_made_during_the_loading_bar()
    {
        var (display, xvfb) = XvfbServer.DisplayOrSkip();
        using (xvfb)
        {
            Directory.CreateDirectory(folder);
            var log = Path.Combine(folder, "frames.tsv");
            var (code, _, stderr) = DesktopProcess.Run(
                ["--level", "44", "--frames", "6", "--profile", Path.Combine(folder, "profile")],
                new Dictionary<string, string?> { ["DISPLAY"] = display, ["ROPEWAY_FRAME_LOG"] = log });
            Assert.True(code == 0, $"exit code {code}; stderr:\n{stderr}");

            // Columns: frame, ms, step, draw, scene, level, ..., events (12), jit, jit_ms, shapes (15), quads.
            var rows = File.ReadAllLines(log).Skip(1).Select(l => l.Split('\t')).ToArray();
            var first = Array.FindIndex(rows, r => r[4] == "SenceLevels");
            Assert.True(first > 0 && rows.Length >= first + 4, "the levels scene never came up after the loading screen");
            Assert.Equal("44", rows[first + 1][5]);
            // Level 44's crowd of some 90 people drawn from its shapes is over 2,000 shapes a frame.
            for (var i = first + 1; i <= first + 3; i++)
            {
                var shapes = int.Parse(rows[i][15], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(shapes < 400, $"frame {rows[i][0]} drew {shapes} shapes one by one");
            }

            // The heap is settled in the scene's own first frame, not again in its first level's start.
            Assert.Contains("settle", rows[first][12], StringComparison.Ordinal);
            Assert.DoesNotContain("settle", rows[first + 1][12], StringComparison.Ordinal);
        }
    }
}
