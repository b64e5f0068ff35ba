/*
 * Boots the level into a scratch profile folder and settles it, then each Frame ticks the game by
 * raylib's measured frame time and draws it. The loop owns that folder and deletes it in Dispose.
 */
using Raylib_cs;

namespace Ropeway.WindowBench;

/// <summary>The shipped game on one level, ticked and drawn by the host's renderer as the window does (no input).</summary>
public sealed class GameLoop : IBenchLoop
{
    private readonly Game game;
    private readonly string profile;
    private readonly SceneRenderer renderer = new();

    public GameLoop(int level)
    {
        game = LevelBoot.Start(level, out profile);
        LevelBoot.Settle(game);
    }

    public SceneRenderer Renderer => renderer;
    public Game Game => game;

    public int Shapes => renderer.ShapeCount + renderer.QuadCount;

    public void Frame()
    {
        // Fitted anew each frame and set before the tick, so a resized window reaches the camera
        // and the drawing in the same frame.
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Camera.ReferenceWidth, Camera.ReferenceHeight);
        game.Camera.ScreenWidth = box.ViewWidth;
        game.Camera.ScreenHeight = box.ViewHeight;
        game.Tick(Raylib.GetFrameTime());
        game.Audio.Drain(null);
        Raylib.BeginDrawing();
        renderer.Draw(game, box, paused: false);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        renderer.Dispose();
        Directory.Delete(profile, recursive: true);
    }
}
