/*
 * Round-trips window placement through WindowMemory and a PreferenceStore in a temporary folder,
 * checking what Load hands back and what it drops. xUnit builds a new instance for each test case,
 * so every case gets its own GUID-named folder and starts from an empty profile.
 */
namespace Ropeway.Tests.Desktop.Runner;

/// <summary>The window's placement goes into the profile and comes back; values it cannot take are ignored.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-winmem-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that only loads may not have
        // created one.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_saved_placement_reads_back_from_the_file_after_a_restart()
    {
        // Saving and loading go through separate stores, so the values can only meet through the
        // folder. The negative X is a valid place, as on a monitor left of the main one.
        WindowMemory.Save(new PreferenceStore(folder), new ScreenRect(-1200, 40, 450, 800), fullscreen: true);

        var back = WindowMemory.Load(new PreferenceStore(folder), 180, 320);

        Assert.Equal((450, 800), back.Size);
        Assert.Equal((-1200, 40), back.Position);
        Assert.True(back.Fullscreen);
    }

    /// <summary>
    /// Size is kept or dropped as a pair, apart from position: width 100 is under the minimum of
    /// 180 passed to Load, so the usable height 800 goes too, while position (0, 0) stays.
    /// </summary>
    public static TheoryData<int, int, int, int, bool, bool> Stored => new()
    {
        { 100, 800, 0, 0, false, true },        // narrower than the window's minimum
        { 450, 99999, 0, 0, false, true },      // taller than any screen
        { 450, 800, 9000000, 0, true, false },  // a position nowhere near a monitor
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Values_the_window_cannot_take_are_left_out(int w, int h, int x, int y, bool sizeKept, bool positionKept)
    {
        var prefs = new PreferenceStore(folder);
        prefs.SetInt(WindowMemory.WidthKey, w);
        prefs.SetInt(WindowMemory.HeightKey, h);
        prefs.SetInt(WindowMemory.XKey, x);
        prefs.SetInt(WindowMemory.YKey, y);

        var back = WindowMemory.Load(prefs, 180, 320);

        Assert.Equal(sizeKept, back.Size != null);
        Assert.Equal(positionKept, back.Position != null);
    }

    [Fact]
    public void A_fresh_profile_remembers_nothing()
    {
        var back = WindowMemory.Load(new PreferenceStore(folder), 180, 320);
        Assert.Equal(new WindowMemory(null, null, false), back);
    }
}
