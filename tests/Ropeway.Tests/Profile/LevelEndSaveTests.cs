using System.Text.Json;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Profile;

/// <summary>A level's end, with the store writing from a thread of its own, waits for a save still on its way to the disk.</summary>
[Collection("Game")]
public sealed class LevelEndSaveTests
{
    [Fact]
    public void A_level_that_ends_waits_for_its_save_still_on_the_way_to_the_disk()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        for (var f = 0; f < 5; f++)
            game.Tick(ShippedGame.Dt);
        var store = game.Prefs!;
        store.WriteInBackground();
        using var diskBusy = new ManualResetEventSlim(false);
        store.WriteStep = step =>
        {
            if (step == "replace")
                diskBusy.Wait();
        };

        store.SetInt(StoredKeys.PointGem, 777);
        var releaser = new Thread(() =>
        {
            Thread.Sleep(200);
            diskBusy.Set();
        });
        releaser.Start();
        gamemanager.Instance!.retrylevel();

        // The retry returned only after the write: the disk holds it, with nothing more flushed by the test.
        Assert.True(diskBusy.IsSet);
        Assert.Equal(777, JsonDocument.Parse(File.ReadAllBytes(store.FilePath)).RootElement.GetProperty(StoredKeys.PointGem).GetInt32());
        releaser.Join();
        store.WriteStep = null;
    }
}
