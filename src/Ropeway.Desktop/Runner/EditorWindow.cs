using Raylib_cs;
using Ropeway.Boot;
using Ropeway.Editor;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// The level editor in a window: <c>--edit</c> opens it on its own; F2 in the game opens the level on screen (the
/// game waits, paused, and gets its window back as it was). Esc or F2 leaves; Space or F5 test-plays in place.
/// </summary>
public static class EditorWindow
{
    public const int Width = 1280;
    public const int Height = 800;

    /// <summary><c>--edit</c> with a window.</summary>
    public static int RunAlone(RunnerOptions options)
    {
        var session = EditorLaunch.Open(options);
        DisplayCheck.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowHost.WindowFlags);
        Raylib.InitWindow(Width, Height, "Ropeway level editor");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("could not open a window; use --headless --input FILE to run an editor script");
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            var latch = Input.ClickLatch.TryCreate(WindowHandle(), out _);
            using var renderer = new SceneRenderer();
            Loop(session, renderer, latch, options.Screenshot, options.Frames);
            EditorLaunch.WriteState(options, session);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>F2 in the game: the level being played, from the content folder it came from, in the editor.</summary>
    public static void RunInside(RunSession host, SceneRenderer renderer, Input.ClickLatch? latch, string sourceFolder)
    {
        var number = Ropeway.Level.gamemanager.Instance is { IsDestroyed: false } level ? level.levelNow : 1;
        var files = Ropeway.Level.GameContent.LevelFiles(sourceFolder);
        if (files.Length == 0)
            return;
        number = Math.Clamp(number, 1, files.Length);
        LevelEditor editor;
        try
        {
            editor = LevelEditor.Open(files[number - 1], new LevelChecker(sourceFolder), number);
        }
        catch (ContentException e)
        {
            host.Game.Log.Write("editor: " + e.Message);
            return;
        }

        editor.Grid = 0.05f;
        var session = new EditorSession(editor, new Tools.IsolatedProver(), sourceFolder);
        var keep = GameStatics.Keep();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.SetWindowSize(Width, Height);
        StateDump.AddSection("editor", _ => EditorStateDump.Build(session));
        try
        {
            Loop(session, renderer, latch, null, null);
        }
        finally
        {
            keep();
            Raylib.SetWindowSize(w, h);
        }

    }

    private static void Loop(EditorSession session, SceneRenderer renderer, Input.ClickLatch? latch, string? screenshot, int? frames)
    {
        var view = new Drawing.EditorView(renderer);
        var count = 0;
        while (!Raylib.WindowShouldClose() && !session.WantsLeave && (frames == null || count < frames))
        {
            view.Input(session, latch);
            session.Frame();
            if (session.WantsTestPlay)
            {
                TestPlay.Run(session, renderer, latch);
                session.Returned();
            }

            Raylib.BeginDrawing();
            view.Draw(session);
            Raylib.EndDrawing();
            count++;
        }

        if (screenshot != null)
        {
            Raylib.BeginDrawing();
            view.Draw(session);
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.GetFullPath(screenshot));
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }

        session.Editor.Proof?.Cancel();
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();
}
