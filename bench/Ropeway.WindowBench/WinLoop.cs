using System.Diagnostics;
using Raylib_cs;
using Ropeway.Ui;

namespace Ropeway.WindowBench;

/// <summary>
/// The win card of a level held open, its confetti thrown again every <see cref="Every"/> frames (or never), the game
/// ticked at a fixed 1/60 s so that every run draws the same frames: the drawing's own time is kept per frame.
/// </summary>
public sealed class WinLoop : IBenchLoop
{
    public const int Every = 100;

    private readonly Game game;
    private readonly string profile;
    private readonly bool confetti;
    private readonly SceneRenderer renderer = new();
    private int frame;

    public WinLoop(int level, bool confetti)
    {
        this.confetti = confetti;
        game = LevelBoot.Start(level, out profile);
        LevelBoot.Settle(game);
        var panel = panelWin.InstancePanelWin!;
        panel.activeTruePanelWin();
        if (!confetti)
        {
            var bursts = new List<ParticleEffect>();
            panel.particleWin.GameObject.GetComponentsInChildren(bursts);
            foreach (var fx in bursts)
                fx.Stop();
        }
    }

    /// <summary>Milliseconds of drawing, the batch handed over included, in every frame so far.</summary>
    public List<double> DrawMs { get; } = [];

    public int Shapes => renderer.ShapeCount + renderer.QuadCount;

    public void Frame()
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Camera.ReferenceWidth, Camera.ReferenceHeight);
        game.Camera.ScreenWidth = box.ViewWidth;
        game.Camera.ScreenHeight = box.ViewHeight;
        if (confetti && ++frame % Every == 0)
            panelWin.InstancePanelWin!.particleWin.Play();
        game.Tick(1f / 60f);
        game.Audio.Drain(null);
        Raylib.BeginDrawing();
        var start = Stopwatch.GetTimestamp();
        renderer.Draw(game, box, paused: false);
        Rlgl.DrawRenderBatchActive();
        DrawMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        Raylib.EndDrawing();
    }

    /// <summary>The last frame drawn again (no tick) and read back before it is presented.</summary>
    public void Screenshot(string path)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Camera.ReferenceWidth, Camera.ReferenceHeight);
        Raylib.BeginDrawing();
        renderer.Draw(game, box, paused: false);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        renderer.Dispose();
        Directory.Delete(profile, recursive: true);
    }
}
