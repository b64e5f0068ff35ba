/*
 * Checks what game code reads from the host's input and how screen points become world points.
 * Pointer reports are collected between frames and turned into pressed, released and held flags by
 * Tick. Axes are plain named values, and the camera tests run conversions both ways.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Core;

public class InputCameraTests
{
    // Each frame: the raw pointer states the host reports before it ("d" down, "u" up); then what the frame saw:
    // P pressed, R lifted, H held.
    [Theory]
    [InlineData(new[] { "d", "d", "d", "u", "u" }, "PH,H,H,R,-")]
    [InlineData(new[] { "du", "u" }, "PR,-")] // a tap between two frames
    [InlineData(new[] { "d", "ud", "u" }, "PH,PRH,R")] // lifted and touched again between two frames
    [InlineData(new[] { "u", "u" }, "-,-")]
    public void Pointer_edges_come_once_per_frame_and_short_taps_are_not_lost(string[] frames, string expected)
    {
        var game = new Game();
        var seen = new List<string>();
        foreach (var f in frames)
        {
            // Several reports may come before one Tick. "ud" after a held frame gives PRH: lifted,
            // touched again and still down, while "du" gives PR with nothing held.
            foreach (var c in f)
                game.Input.SetPointer(c == 'd', new Vector2(10, 20));
            game.Tick(1f / 60f);
            var i = game.Input;
            var s = (i.PointerPressed ? "P" : "") + (i.PointerReleased ? "R" : "") + (i.PointerHeld ? "H" : "");
            seen.Add(s == "" ? "-" : s);
        }

        Assert.Equal(expected, string.Join(",", seen));
        Assert.Equal(new Vector2(10, 20), game.Input.PointerScreenPosition);
    }

    [Fact]
    public void Named_axes_read_what_the_host_reports_and_zero_otherwise()
    {
        var input = new Game().Input;
        input.SetAxis("Horizontal", -1f);
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Jump"));
        // Axis names are case-sensitive, and a name that was never set reads as zero.
        Assert.Equal(0f, input.GetAxis("horizontal"));
    }

    [Theory]
    [InlineData(270f, 480f, 0f, 0f)]
    [InlineData(0f, 0f, -2.8125f, -5f)]
    [InlineData(540f, 960f, 2.8125f, 5f)]
    [InlineData(270f, 576f, 0f, 1f)]
    public void Screen_points_map_to_the_orthographic_world_with_y_up(float sx, float sy, float wx, float wy)
    {
        var cam = new Camera();
        // The expected values follow from a 540 by 960 screen showing ten units of height, which
        // is 96 pixels a unit. So y = 576 is 96 above the middle, or 1, and x = 540 is 270 / 96 =
        // 2.8125.
        Assert.Equal(new Vector2(wx, wy), cam.ScreenToWorld(new Vector2(sx, sy)));
        cam.Position = new Vector3(1, -2, -10);
        var w = cam.ScreenToWorld(new Vector2(sx, sy));
        // Moving the camera shifts the result by its x and y; its z of -10 plays no part.
        Assert.Equal(new Vector2(wx + 1, wy - 2), w);
        Assert.Equal(new Vector2(sx, sy), cam.WorldToScreen(w));
    }
}
