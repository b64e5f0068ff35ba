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
            var timing = Loop(session, renderer, latch, options.Screenshot, options.Frames);
            EditorLaunch.WriteState(options, session, state => state["window"] = timing);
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
        var session = new EditorSession(editor, ProcessProver.ForThisBuild(), sourceFolder);
        var keep = GameStatics.Keep();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var at = Raylib.GetWindowPosition();
        // The editor's own size, kept on the monitor (raylib does not move a window that grows past its edge).
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var ew = mw > 0 ? Math.Min(Width, mw) : Width;
        var eh = mh > 0 ? Math.Min(Height, mh) : Height;
        Raylib.SetWindowSize(ew, eh);
        Raylib.SetWindowPosition(Math.Max(0, (mw - ew) / 2), Math.Max(0, (mh - eh) / 2));
        StateDump.AddSection("editor", _ => EditorStateDump.Build(session));
        try
        {
            _ = Loop(session, renderer, latch, null, null);
        }
        finally
        {
            keep();
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        }

    }

    // The frames' own work (input, the session, drawing) and the time between frames, the worst of each while a proof runs.
    private static System.Text.Json.Nodes.JsonObject Loop(EditorSession session, SceneRenderer renderer, Input.ClickLatch? latch, string? screenshot, int? frames)
    {
        var view = new Drawing.EditorView(renderer);
        var count = 0;
        var proofFrames = 0;
        var worstWork = 0d;
        var worstGap = 0d;
        var worstIdleGap = 0d;
        var workTotal = 0d;
        var workWorst = 0d;
        var work = new System.Diagnostics.Stopwatch();
        var gap = System.Diagnostics.Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && !session.WantsLeave && (frames == null || count < frames))
        {
            var proving = session.Editor.Proof is { Finished: false };
            // While the proof's players allocate beside the editor, no blocking full collection stops its frames.
            System.Runtime.GCSettings.LatencyMode = proving ? System.Runtime.GCLatencyMode.SustainedLowLatency : System.Runtime.GCLatencyMode.Interactive;
            if (proving && count > 0)
            {
                proofFrames++;
                worstGap = Math.Max(worstGap, gap.Elapsed.TotalMilliseconds);
            }
            else if (count > 30)
            {
                worstIdleGap = Math.Max(worstIdleGap, gap.Elapsed.TotalMilliseconds);
            }

            gap.Restart();
            work.Restart();
            view.Input(session, latch);
            session.Frame();
            if (session.WantsTestPlay)
            {
                TestPlay.Run(session, renderer, latch);
                session.Returned();
            }

            Raylib.BeginDrawing();
            view.Draw(session);
            if (proving)
                worstWork = Math.Max(worstWork, work.Elapsed.TotalMilliseconds);
            if (count >= 30)
            {
                workTotal += work.Elapsed.TotalMilliseconds;
                workWorst = Math.Max(workWorst, work.Elapsed.TotalMilliseconds);
            }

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
        return new System.Text.Json.Nodes.JsonObject
        {
            ["frames"] = count,
            ["frame_work_ms_mean"] = count > 30 ? Math.Round(workTotal / (count - 30), 3) : 0d,
            ["frame_work_ms_worst"] = Math.Round(workWorst, 2),
            ["proof_frames"] = proofFrames,
            ["proof_worst_frame_work_ms"] = Math.Round(worstWork, 2),
            ["proof_worst_frame_gap_ms"] = Math.Round(worstGap, 2),
            ["idle_worst_frame_gap_ms"] = Math.Round(worstIdleGap, 2),
        };
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();
}
