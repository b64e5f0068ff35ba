using Raylib_cs;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// The window when the content is broken at the start: the fault on screen, and F5 to read the files again (from the
/// repository's content/, where they are being fixed). Once they load, the game starts in the same window.
/// </summary>
public static class FaultWindow
{
    /// <summary>
    /// Whether a content fault at the start of this run is shown in the window; runs that play by themselves (the
    /// built-in player, an input script, a contact sheet) end with the fault instead.
    /// </summary>
    public static bool ShowsFault(RunnerOptions options) =>
        !options.Headless && options.ContactSheet == null && !options.Autoplay && options.Input == null;

    /// <summary>
    /// Shows <paramref name="fault"/> in the open window until F5 loads the content, the window is closed or --frames
    /// runs out; the new run, or null.
    /// </summary>
    public static RunSession? Show(RunnerOptions options, string fault, SceneRenderer renderer)
    {
        var source = options.Content != null ? Path.GetFullPath(options.Content) : ContentLocator.FindSource();
        WindowIcon.Apply();
        RunSession? started = null;
        var overlay = new ErrorOverlay();
        overlay.Show(fault, 0d);
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !(options.Frames is { } n && frames >= n))
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F5))
            {
                try
                {
                    started = new RunSession(options, source);
                    break;
                }
                catch (ContentException e)
                {
                    overlay.Show(e.Message, Raylib.GetTime());
                }
            }

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Camera.ReferenceWidth, Camera.ReferenceHeight);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(24, 20, 40, 255));
            renderer.Painter.BeginFrame();
            renderer.Text.BeginFrame();
            overlay.Draw(renderer, box, Raylib.GetTime());
            Raylib.EndDrawing();
            frames++;
        }

        if (options.Screenshot is { } shot && started == null)
            Save(renderer, overlay, shot);
        return started;
    }

    private static void Save(SceneRenderer renderer, ErrorOverlay overlay, string path)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Camera.ReferenceWidth, Camera.ReferenceHeight);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(24, 20, 40, 255));
        overlay.Draw(renderer, box, Raylib.GetTime());
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }
}
