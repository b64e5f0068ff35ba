namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The window goes inside a monitor's work area with its frame, centred or where it was left.</summary>
public sealed class WindowPlacementTests
{
    private static readonly WindowFrame Frame = new(8, 32, 8, 8);

    // Monitors side by side: a 1366 x 768 laptop with a 40-pixel task bar, a 1920 x 1080 screen on its right with a
    // top panel of 30.
    private static readonly ScreenRect[] Areas = [new(0, 0, 1366, 728), new(1366, 30, 1920, 1050)];

    public static TheoryData<string, int, int, int?, int?, int, ScreenRect> Cases => new()
    {
        // The default size is too tall for the laptop: shrunk in shape to the room under the title bar, centred.
        { "too tall, centred", 540, 960, null, null, 0, new ScreenRect(489, 32, 387, 688) },
        { "fits, centred", 540, 960, null, null, 1, new ScreenRect(2056, 87, 540, 960) },
        // A remembered place whose centre is on the second screen is kept there.
        { "remembered", 540, 960, 1500, 60, 0, new ScreenRect(1500, 62, 540, 960) },
        // Left hanging off the bottom right of the laptop: pulled in so all of it, title bar too, is on screen.
        { "pulled in", 400, 600, 1000, 300, 0, new ScreenRect(958, 120, 400, 600) },
        // Where no monitor holds the window's centre any more (a screen unplugged): centred on the home monitor.
        { "monitor gone", 400, 600, 5000, 100, 0, new ScreenRect(483, 76, 400, 600) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_and_its_frame_lie_inside_a_work_area(string name, int width, int height, int? x, int? y, int home, ScreenRect expected)
    {
        (int, int)? at = x is { } px && y is { } py ? (px, py) : null;
        var placed = WindowPlacement.Place(width, height, at, Areas, home, Frame, 180, 320);

        Assert.True(expected == placed, $"{name}: {placed}, expected {expected}");
        var area = Areas.Single(a => a.Contains(placed.X + (placed.Width / 2), placed.Y + (placed.Height / 2)));
        Assert.InRange(placed.X - Frame.Left, area.X, area.Right);
        Assert.InRange(placed.Y - Frame.Top, area.Y, area.Bottom);
        Assert.InRange(placed.Right + Frame.Right, area.X, area.Right);
        Assert.InRange(placed.Bottom + Frame.Bottom, area.Y, area.Bottom);
        // A shrunk window keeps the 9:16 shape to within a pixel.
        Assert.InRange(placed.Width * height / (double)width, placed.Height - 1, placed.Height + 1);
    }

    [Fact]
    public void A_work_area_smaller_than_the_minimum_gives_the_minimum_size()
    {
        var placed = WindowPlacement.Place(540, 960, null, [new ScreenRect(0, 0, 160, 240)], 0, default, 180, 320);
        Assert.Equal((180, 320), (placed.Width, placed.Height));
        Assert.Equal((0, 0), (placed.X, placed.Y));
    }
}
