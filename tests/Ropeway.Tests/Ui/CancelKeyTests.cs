/*
 * Checks that the "Cancel" axis closes an open settings node and does nothing to a closed one. The
 * test builds the settings scene in a small game and runs fixed frames between steps, so that the
 * folding has time to finish before the state is read. The open state is static, so it outlives a
 * single game object.
 */
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class CancelKeyTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ropeway-cancel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder would throw, so a run that never wrote preferences has to be
        // let through.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_back_key_folds_an_open_settings_node_once_per_press_and_leaves_a_closed_one_alone()
    {
        var game = new Game { Prefs = new PreferenceStore(folder) };
        game.CreateObject("profile").AddComponent<getInfo>();
        var canvas = game.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var settings = SettingsSceneBuilder.Build(game, canvas);
        game.Tick(Frame);

        // Closed: the key does nothing (it must not open the node).
        Press(game);
        Assert.False(eventBtnSetting.isOpenNodeSetting);

        settings.eventActiveNodeSetting();
        Idle(game, 30);
        Assert.True(eventBtnSetting.isOpenNodeSetting);

        // Held across many frames, the key closes the node once and does not reopen it.
        game.Input.SetAxis("Cancel", 1f);
        // A key read as a new press in each frame would go on toggling the node during these 30
        // frames.
        Idle(game, 30);
        game.Input.SetAxis("Cancel", 0f);
        Idle(game, 2);
        Assert.False(eventBtnSetting.isOpenNodeSetting);
        // The flag alone could change while the node stayed visible, so the scale is checked as
        // well.
        Assert.Equal(0f, game.Find("nodeSetting")!.Transform.LocalScale.Y, 3);
    }

    private static void Press(Game game)
    {
        game.Input.SetAxis("Cancel", 1f);
        game.Tick(Frame);
        game.Input.SetAxis("Cancel", 0f);
        Idle(game, 30);
    }

    private static void Idle(Game game, int frames)
    {
        for (var i = 0; i < frames; i++)
            game.Tick(Frame);
    }
}
