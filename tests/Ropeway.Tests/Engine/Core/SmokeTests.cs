
/*
 * Ticks a new game once by 1/60 s and checks that the frame count and the clock both moved by that
 * one frame.
 */
namespace Ropeway.Tests.Engine.Core;

public class SmokeTests
{
    [Fact]
    public void A_frame_advances_the_clock()
    {
        var game = new Game();
        game.Tick(1f / 60f);
        Assert.Equal(1, game.Time.FrameCount);
        Assert.Equal(1.0 / 60.0, game.Time.TimeSinceStart, 5);
    }
}
