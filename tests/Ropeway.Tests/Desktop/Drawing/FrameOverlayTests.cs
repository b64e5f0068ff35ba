/*
 * Checks that each toggle of the frame readout is written to the preference store, and that times
 * taken between Begin and End calls reach its formatted line.
 */
namespace Ropeway.Tests.Desktop.Drawing;

public sealed class FrameOverlayTests
{
    [Fact]
    public void F3s_readout_starts_hidden_and_its_state_survives_a_restart()
    {
        using var dir = new TempFolder();
        var store = new PreferenceStore(dir.Path);
        var overlay = FrameOverlay.Load(store);
        Assert.False(overlay.Visible);

        overlay.Toggle(store);
        // A new store on the same folder must read the state back from disk, as a restarted game
        // would.
        Assert.True(FrameOverlay.Load(new PreferenceStore(dir.Path)).Visible);
        overlay.Toggle(store);
        Assert.False(FrameOverlay.Load(new PreferenceStore(dir.Path)).Visible);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, new PreferenceStore(dir.Path).GetInt(FrameOverlay.StoredKey, -1));
    }

    [Fact]
    public void The_readout_shows_frames_a_second_and_both_timings_in_milliseconds()
    {
        var overlay = FrameOverlay.Load(null);
        overlay.BeginStep();
        Thread.Sleep(3);
        overlay.EndStep();
        overlay.BeginDraw();
        overlay.EndDraw();
        var line = overlay.Format(60).ToString();
        Assert.Matches(@"^60 fps  step \d+\.\d\d ms  draw \d+\.\d\d ms$", line);
        Assert.True(overlay.StepMs >= 2.5, $"step {overlay.StepMs} ms");
    }
}
