/*
 * Checks how a 9:16 playfield is fitted into a window of another shape and how points travel
 * between the two. Letterbox.Fit gives the view's size and offsets, its mapping methods turn
 * window pixels (y down) into playfield pixels (y up) and back, and Camera carries those on to
 * world units. The tests follow that path, then try the bars and a window of no size.
 */
using System.Numerics;

namespace Ropeway.Tests.Desktop.Drawing;

public class LetterboxTests
{
    // window size -> expected view size and offsets (bars left/right for wide windows, top/bottom for tall ones)
    [Theory]
    [InlineData(540, 960, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 1080, 1920, 0, 0)]
    [InlineData(1920, 1080, 607.5, 1080, 656.25, 0)]
    [InlineData(800, 600, 337.5, 600, 231.25, 0)]
    [InlineData(540, 1200, 540, 960, 0, 120)]
    [InlineData(300, 960, 300, 533.3333, 0, 213.3333)]
    public void The_playfield_fits_whole_and_centred(float ww, float wh, float vw, float vh, float ox, float oy)
    {
        // The tighter side sets the scale and the rest is split evenly: 1920x1080 gives a width of
        // 1080 * 9 / 16 = 607.5 and side bars of (1920 - 607.5) / 2 = 656.25.
        var box = Letterbox.Fit(ww, wh, Camera.ReferenceWidth, Camera.ReferenceHeight);
        Assert.Equal(vw, box.ViewWidth, 3);
        Assert.Equal(vh, box.ViewHeight, 3);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        Assert.Equal(9f / 16f, box.ViewWidth / box.ViewHeight, 4);
        Assert.True(box.ViewWidth <= ww + 1e-3f && box.ViewHeight <= wh + 1e-3f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(540, 1200)]
    [InlineData(333, 777)]
    public void Window_corners_of_the_playfield_map_to_playfield_corners_with_y_up(float ww, float wh)
    {
        var box = Letterbox.Fit(ww, wh, Camera.ReferenceWidth, Camera.ReferenceHeight);
        var topLeft = new Vector2(box.OffsetX, box.OffsetY);
        var bottomRight = new Vector2(box.OffsetX + box.ViewWidth, box.OffsetY + box.ViewHeight);

        AssertNear(new Vector2(0f, box.ViewHeight), box.WindowToPlayfield(topLeft));
        AssertNear(new Vector2(box.ViewWidth, 0f), box.WindowToPlayfield(bottomRight));
        // The point is off centre on both axes, because the centre would survive a round trip even
        // if only one direction flipped y.
        var p = new Vector2(box.ViewWidth * 0.3f, box.ViewHeight * 0.8f);
        AssertNear(p, box.WindowToPlayfield(box.PlayfieldToWindow(p)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(540, 1200)]
    public void A_window_pixel_reaches_the_same_world_point_at_every_window_size(float ww, float wh)
    {
        var box = Letterbox.Fit(ww, wh, Camera.ReferenceWidth, Camera.ReferenceHeight);
        // The camera takes the view's size, not the window's, since the points it is given no
        // longer include the bars.
        var cam = new Camera { ScreenWidth = box.ViewWidth, ScreenHeight = box.ViewHeight };

        // The playfield's top edge is 5 world units up, its right edge 9/16 of that to the side.
        var topRight = box.PlayfieldToWindow(new Vector2(box.ViewWidth, box.ViewHeight));
        AssertNear(new Vector2(5f * 9f / 16f, 5f), cam.ScreenToWorld(box.WindowToPlayfield(topRight)));

        // A quarter down the window's middle column is 2.5 world units up.
        var window = new Vector2(ww / 2f, box.OffsetY + (box.ViewHeight / 4f));
        // At 540x1200 the window y is 120 + 240 = 360, which is playfield y 960 - 240 = 720; three
        // quarters of the way from -5 to 5 is 2.5.
        AssertNear(new Vector2(0f, 2.5f), cam.ScreenToWorld(box.WindowToPlayfield(window)));
    }

    [Fact]
    public void Points_on_the_bars_are_outside_and_clamp_to_the_edge()
    {
        var box = Letterbox.Fit(1920, 1080, Camera.ReferenceWidth, Camera.ReferenceHeight);
        var onLeftBar = new Vector2(100f, 540f);
        Assert.False(box.Contains(onLeftBar));
        Assert.True(box.Contains(new Vector2(960f, 540f)));
        // The view spans x 656.25 to 1263.75, so 100 clamps to 0 and 1900 to the full width, while
        // y keeps its value.
        AssertNear(new Vector2(0f, 540f), box.WindowToPlayfield(onLeftBar));
        AssertNear(new Vector2(box.ViewWidth, 540f), box.WindowToPlayfield(new Vector2(1900f, 540f)));
    }

    [Fact]
    public void A_minimised_window_gives_an_empty_box_not_a_division_by_zero()
    {
        var box = Letterbox.Fit(0, 0, Camera.ReferenceWidth, Camera.ReferenceHeight);
        Assert.True(box.IsEmpty);
        Assert.Equal(Vector2.Zero, box.WindowToPlayfield(new Vector2(10f, 10f)));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // A NaN coordinate fails too, since no comparison with NaN is true.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
