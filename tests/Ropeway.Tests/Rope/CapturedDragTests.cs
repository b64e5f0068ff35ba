/*
 * Boots the whole game on a throwaway profile, drags the handle with a simulated pointer, then
 * lets the pause menu or a captured input take over in mid-drag. The finger is lifted while the
 * takeover lasts, so the handle never sees a normal release. After control returns, the drag must
 * be over and the handle must stay where it is for half a second.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Rope;
using Ropeway.Ui;

namespace Ropeway.Tests.Rope;

/// <summary>A drag of the handle that a menu takes over: it ends there, and the handle stays put.</summary>
[Collection("Game")]
public sealed class CapturedDragTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string profile = Path.Combine(Path.GetTempPath(), "ropeway-capdrag-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Statics outlive a test, so they are reset both before and after.
    /// </summary>
    public CapturedDragTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(profile))
            Directory.Delete(profile, recursive: true);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("advert")]
    public void A_drag_under_a_menu_or_an_advert_ends_and_the_handle_does_not_fly_on(string over)
    {
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);
        var handleGo = game.Find("handle")!;
        var handle = handleGo.GetComponent<playerscript>()!;
        var from = new Vector2(handleGo.Transform.Position.X, handleGo.Transform.Position.Y);
        // Moves the finger by (0.8, 1.0) in 20 small steps, one per frame.
        for (var s = 0; s <= 20; s++)
        {
            game.Input.SetPointer(true, game.Camera.WorldToScreen(from + new Vector2(0.04f * s, 0.05f * s)));
            game.Tick(Frame);
        }

        Assert.True(handle.IsDragging);
        if (over == "pause")
            PauseMenu.Instance!.Open();
        else
            game.Input.Captured = true;
        // One frame passes with the finger still down, so the takeover comes before the lift.
        game.Tick(Frame);
        game.Input.SetPointer(false, game.Input.PointerScreenPosition);
        game.Tick(Frame);
        if (over == "pause")
            PauseMenu.Instance!.Close();
        else
            game.Input.Captured = false;
        game.Tick(Frame);
        Assert.False(handle.IsDragging);
        var at = handleGo.Transform.Position;
        for (var i = 0; i < 30; i++)
            game.Tick(Frame);
        Assert.True(Vector3.Distance(at, handleGo.Transform.Position) < 0.01f, $"moved from {at} to {handleGo.Transform.Position}");
    }
}
