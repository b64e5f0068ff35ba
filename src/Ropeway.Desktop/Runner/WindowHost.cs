using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// The game in a native window: a 9:16 playfield letterboxed into a resizable window, 60 frames a second with
/// vsync, mouse (and touch, where reported) as the pointer, synthesized sound. F11 and Alt+Enter toggle
/// borderless fullscreen; Esc never quits (the game sees it as the "Cancel" axis); the close button quits;
/// the game pauses while the window has lost focus (not in a run with --frames, --input or --record). F5 reads the content files again and restarts the current level;
/// a broken file shows its fault over the game, which plays on as it was.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    // No multisampling: sprites come smoothed from the atlas and the painter feathers the other edges; a
    // multisampled window doubles the cost of a frame in a software renderer and adds 17 MB.
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;

    /// <summary>
    /// The game of a window run, built on a worker: it has the game to itself until <see cref="Run(RunnerOptions,
    /// Task{RunSession}, Action{RunSession})"/> takes it over, so nothing in it needs to be thread-safe.
    /// </summary>
    public static Task<RunSession> Build(RunnerOptions options) => BackgroundWork.Run("game start", () =>
    {
        // Loading and checking every level leaves garbage behind: it is given back once the first frame is up (see
        // Loop), not here, where it took 6-19 ms of a core while the window opened and held up the first frame's
        // preparation.
        return new RunSession(options);
    });

    // How long the renderer's thread waits for the game to prepare its first frame: past this the frame does it all.
    private static readonly TimeSpan FirstFrameWait = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Opens the window while <paramref name="starting"/> builds the game on a worker (its content read and checked:
    /// the window's own start takes longer), then runs the game in it. Each session is handed to
    /// <paramref name="started"/> as soon as it is there, for the caller to end it. A broken content file shows its
    /// fault in this window (F5 reads the files again and starts the game in it); the result is the session that
    /// ran, or null when the content was never fixed.
    /// </summary>
    public static RunSession? Run(RunnerOptions options, Task<RunSession> starting, Action<RunSession> started)
    {
        NativeHeap.KeepLargeBlocksApart();
        // The renderer's parts touch no graphics until they draw: they are made beside the window's start too, after
        // raylib's symbol table is read for the display check; then, once the game is built, what its first frame
        // needs that touches no graphics either, for the window's size as the profile remembers it.
        var rendering = BackgroundWork.Run("renderer", () =>
        {
            DisplayCheck.ReadAhead();
            var renderer = new SceneRenderer();
            if (((IAsyncResult)starting).AsyncWaitHandle.WaitOne(FirstFrameWait) && starting.IsCompletedSuccessfully)
            {
                var game = starting.Result.Game;
                var (w, h) = WindowMemory.Load(game.Prefs, MinWidth, MinHeight).Size ?? (DefaultWidth, DefaultHeight);
                var ahead = renderer.PrepareFirstFrame(game, Letterbox.Fit(w, h, Engine.Core.Camera.ReferenceWidth, Engine.Core.Camera.ReferenceHeight).ViewHeight);
                if (Environment.GetEnvironmentVariable(TextPainter.WaitAheadVariable) != null)
                    ahead.Wait();
            }

            return renderer;
        });
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            DisplayCheck.Ensure();
            Raylib.SetConfigFlags(WindowFlags);
            Raylib.InitWindow(DefaultWidth, DefaultHeight, AppVersion.Title);
            if (!Raylib.IsWindowReady())
                throw new WindowUnavailableException("could not open a window; use --headless to run without one");
        }
        catch (WindowUnavailableException)
        {
            Settle(starting, started);
            throw;
        }

        var joined = false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            using var renderer = rendering.GetAwaiter().GetResult();
            RunSession? session;
            try
            {
                joined = true;
                session = starting.GetAwaiter().GetResult();
            }
            catch (ContentException e) when (FaultWindow.ShowsFault(options))
            {
                Console.Error.WriteLine($"ropeway: {e.Message}");
                session = FaultWindow.Show(options, e.Message, renderer);
                if (session == null)
                    return null;
            }

            started(session);
            var game = session.Game;
            // A save's flush to the disk and rename must not hold up a frame (52 ms at a reward's payment).
            game.Prefs?.WriteInBackground();
            var placed = Place(game.Prefs);
            var latch = ClickLatch.TryCreate(WindowHandle(), out var why);
            if (latch == null)
                game.Log.Write("window: clicks shorter than a frame are not seen here (" + why + ")");
            if (session.Options.ContactSheet is { } sheet)
            {
                WindowIcon.Apply();
                ContactSheet.Make(session, renderer, sheet);
            }
            else
            {
                Loop(session, renderer, latch, placed);
            }

            return session;
        }
        finally
        {
            Raylib.CloseWindow();
            if (!joined)
                SettleQuietly(starting, started);
        }
    }

    // No window: the game being built still ends cleanly (its log, its profile lock). What the build threw comes
    // first, as when the game was built before the window was tried; a content fault is said before the window's.
    private static void Settle(Task<RunSession> starting, Action<RunSession> started)
    {
        try
        {
            started(starting.GetAwaiter().GetResult());
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"ropeway: {e.Message}");
        }
    }

    // The window failed before it took the game over: the game is ended all the same; the window's fault is the one told.
    private static void SettleQuietly(Task<RunSession> starting, Action<RunSession> started)
    {
        try
        {
            started(starting.GetAwaiter().GetResult());
        }
        catch (Exception)
        {
        }
    }

    private static unsafe nint WindowHandle() => (nint)Raylib.GetWindowHandle();

    private static void Loop(RunSession session, SceneRenderer renderer, ClickLatch? latch, ScreenRect placed)
    {
        // Made after the first frame, which they would only hold up: the icon, and the sound player (its device and
        // clips start on a thread of its own; sounds asked for meanwhile wait, in order, until it is up).
        SoundPlayer? sound = null;
        try
        {
            Loop(session, renderer, latch, placed, ref sound);
        }
        finally
        {
            sound?.Dispose();
        }
    }

    private static void Loop(RunSession session, SceneRenderer renderer, ClickLatch? latch, ScreenRect placed, ref SoundPlayer? sound)
    {
        var game = session.Game;
        var shot = session.Options.Screenshot;
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Engine.Core.Camera.ReferenceWidth, Engine.Core.Camera.ReferenceHeight);
        var focusedOnce = false;
        var wasPaused = false;
        var pausesOnFocusLoss = PausesOnFocusLoss(session.Options);
        var reload = new ErrorOverlay();
        // Where F5 and F2 read the content, looked for when first needed (a walk up the folders held up the first frame).
        string? source = session.Options.Content != null ? session.ContentFolder : null;
        var overlay = FrameOverlay.Load(game.Prefs);
        var keys = new KeyTaps();
        using var frameLog = FrameLog.FromEnvironment(game);
        using var memoryLog = MemoryLog.FromEnvironment();
        var gen0 = new Gen0Budget();
        var settledLevel = 0;
        var settledScene = game.Scenes.ActiveSceneFirstFrame;
        var sceneSettled = false;
        var stepper = new GameStepper(session, stopWhenDone: session.Options.QuitWhenDone);
        var taps = default(AxisTaps);
        var windowed = placed; // the windowed place, kept while fullscreen
        while (!Raylib.WindowShouldClose() && !session.FrameLimitReached && !stepper.Ended)
        {
            if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                windowed = WindowedRect();
            keys.Read();
            if (keys.Pressed(KeyboardKey.F11)
                || (keys.Pressed(KeyboardKey.Enter) && (keys.DownSinceLastFrame(KeyboardKey.LeftAlt) || keys.DownSinceLastFrame(KeyboardKey.RightAlt))))
                Raylib.ToggleBorderlessWindowed();
            if (keys.Pressed(KeyboardKey.F5))
                reload.Show(Ropeway.Level.ContentReload.Reload(game, source ??= ContentLocator.FindSource()), Raylib.GetTime());
            if (keys.Pressed(KeyboardKey.F2))
                EditorWindow.RunInside(session, renderer, latch, source ??= ContentLocator.FindSource()); // the game waits meanwhile
            if (keys.Pressed(KeyboardKey.F3))
                overlay.Toggle(game.Prefs);

            box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Engine.Core.Camera.ReferenceWidth, Engine.Core.Camera.ReferenceHeight);
            if (!box.IsEmpty)
            {
                game.Camera.ScreenWidth = box.ViewWidth;
                game.Camera.ScreenHeight = box.ViewHeight;
            }

            // Pause on a loss of focus; a window that never had focus (no window manager) keeps running, and so does
            // a run that must come to its end (another window taking the focus must not hold it for ever).
            var focused = Raylib.IsWindowFocused();
            focusedOnce |= focused;
            var paused = pausesOnFocusLoss && focusedOnce && !focused;
            if (paused != wasPaused)
                game.Log.Write(paused ? "window: focus lost, game paused" : "window: focus back, game resumed");
            wasPaused = paused;
            if (paused)
                game.Log.Flush(); // no game step runs to flush what was logged meanwhile

            if (!paused && !box.IsEmpty)
            {
                if (stepper.DrivesPointer)
                    latch?.PressedSinceLastCall(); // the built-in player or a script has the pointer: a click meanwhile is not kept for later
                else
                    FeedPointer(game, box, latch);

                // A key tapped in a frame that ran no game step is still seen by the next step.
                taps = FeedAxes(game.Input, keys, taps);
                overlay.BeginStep();
                if (stepper.Frame(Raylib.GetFrameTime()) > 0)
                    taps = default;
                overlay.EndStep();
                if (game.Scenes.ActiveSceneFirstFrame != settledScene)
                {
                    // A scene's first frame (the levels scene's, at the loading bar's end: the start's garbage and
                    // the loading screen's) settles the heap, not its first level's start one frame later, where the
                    // level's first frame would take it (18 to 25 ms).
                    settledScene = game.Scenes.ActiveSceneFirstFrame;
                    SettleHeap(frameLog);
                    sceneSettled = true;
                }
                else if ((Ropeway.Level.gamemanager.Instance?.levelNow ?? 0) is var level && level != settledLevel)
                {
                    // Inside the frame that starts a level (the last one is gone): 4 to 8 ms.
                    if (level > 0 && !sceneSettled)
                        SettleHeap(frameLog);
                    sceneSettled &= level == 0;
                    settledLevel = level;
                }

                sound?.Play(game.Audio);
                GamepadRumble.Apply(game.Haptics);
            }

            sound?.UpdateMusic(game.Audio, paused);
            renderer.StepMs = paused ? 0 : overlay.StepMs;
            Raylib.BeginDrawing();
            overlay.BeginDraw();
            renderer.Draw(game, box, paused);
            reload.Draw(renderer, box, Raylib.GetTime());
            overlay.Draw(renderer.Painter, renderer.Text, Raylib.GetFPS(), Raylib.GetScreenHeight());
            Rlgl.DrawRenderBatchActive(); // the frame's geometry handed over inside the drawing time
            overlay.EndDraw();
            Raylib.EndDrawing();
            session.FrameDone();
            frameLog?.Swapped(session.Frames, overlay.StepMs, overlay.DrawMs, renderer, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (sound == null)
            {
                WindowIcon.Apply();
                sound = new SoundPlayer(game.Log);
                // What loading and checking the content left behind, given back before the game takes its share.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            }

            gen0.AfterFrame();
            memoryLog?.Frame(renderer, gen0);
        }

        // The shapes first, so the counts in the state are those of the atlas's frame.
        if (session.Options.ShapesScreenshot is { } shapesShot)
        {
            renderer.UseAtlas = false;
            SaveScreenshot(session, renderer, box, shapesShot, reload, overlay);
            renderer.UseAtlas = true;
        }

        // The floor's frame is the screenshot's own: recorded while it is drawn, then drawn again from the record.
        var floor = session.Options.FloorScreenshot != null ? new FrameCapture() : null;
        renderer.Capture = floor;
        if (shot != null || floor != null)
            SaveScreenshot(session, renderer, box, shot, reload, overlay);
        renderer.Capture = null;
        if (floor != null)
            SaveImage(session.Options.FloorScreenshot!, floor.Replay);
        session.WriteState(state => state["window"] = new System.Text.Json.Nodes.JsonObject
        {
            ["width"] = Raylib.GetScreenWidth(),
            ["height"] = Raylib.GetScreenHeight(),
            ["x"] = (int)Raylib.GetWindowPosition().X,
            ["y"] = (int)Raylib.GetWindowPosition().Y,
            ["fullscreen"] = (bool)Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode),
            ["frames"] = session.Frames,
            ["countedFrames"] = session.CountedFrames,
            ["steps"] = stepper.Steps,
            ["shapes"] = renderer.ShapeCount,
            ["triangles"] = renderer.Painter.TriangleCount,
            ["quads"] = renderer.QuadCount,
            ["hidden"] = renderer.HiddenCount,
            ["atlasRasters"] = renderer.Atlas.RasterCount,
            ["atlasPages"] = renderer.Atlas.PageCount,
            ["atlasTextureBytes"] = renderer.Atlas.TextureBytes,
            ["textTextureBytes"] = renderer.Text.TextureBytes,
            ["textAhead"] = renderer.Text.AheadTaken,
            ["overlay"] = overlay.Visible,
        });

        // After the state: the window's place is the host's, not the game's (a replay headless has none).
        WindowMemory.Save(game.Prefs, windowed, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    // A full collection and the native heaps' free pages given back, where a level is loaded (told to the frame log).
    private static void SettleHeap(FrameLog? frameLog)
    {
        var settling = Stopwatch.GetTimestamp();
        Gen0Budget.Settle();
        var trimming = Stopwatch.GetTimestamp();
        NativeHeap.Trim();
        frameLog?.Note(string.Create(CultureInfo.InvariantCulture,
            $"settle {Stopwatch.GetElapsedTime(settling, trimming).TotalMilliseconds:F1} ms, trim {Stopwatch.GetElapsedTime(trimming).TotalMilliseconds:F1} ms"));
    }

    private static void FeedPointer(Game game, in Letterbox box, ClickLatch? latch)
    {
        // Raylib mirrors a touch screen's first finger into the mouse on the desktop, so the mouse is the pointer.
        var at = Raylib.GetMousePosition();
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var wasDown = game.Input.PointerHeldRaw;
        var pressedSince = latch?.PressedSinceLastCall() ?? false;

        // A press that starts on a bar does not reach the game; a drag may leave the playfield and is clamped.
        var inside = box.Contains(at);
        if (down && !wasDown && !inside)
            down = false;
        var playfield = box.WindowToPlayfield(at);

        // Down and up again between two frames: the game gets both, and keeps the tap for its next frame.
        if (pressedSince && !down && !wasDown && inside)
            game.Input.SetPointer(true, playfield);
        game.Input.SetPointer(down, playfield);
    }

    // A key tapped shorter than a frame still reads for one frame (and until a game step has seen it).
    private static AxisTaps FeedAxes(GameInput input, KeyTaps keys, AxisTaps pending)
    {
        var h = 0;
        if (keys.DownOrTapped(KeyboardKey.Left) || keys.DownOrTapped(KeyboardKey.A))
            h -= 1;
        if (keys.DownOrTapped(KeyboardKey.Right) || keys.DownOrTapped(KeyboardKey.D))
            h += 1;
        if (h == 0)
            h = pending.Horizontal;
        input.SetAxis("Horizontal", h);
        var v = 0;
        if (keys.DownOrTapped(KeyboardKey.Up))
            v += 1;
        if (keys.DownOrTapped(KeyboardKey.Down))
            v -= 1;
        if (v == 0)
            v = pending.Vertical;
        input.SetAxis("Vertical", v);
        // Alt+Enter is the fullscreen key, not a press of the focused control.
        var alt = keys.DownSinceLastFrame(KeyboardKey.LeftAlt) || keys.DownSinceLastFrame(KeyboardKey.RightAlt);
        var submit = pending.Submit || (!alt && (keys.DownOrTapped(KeyboardKey.Enter) || keys.DownOrTapped(KeyboardKey.KpEnter) || keys.DownOrTapped(KeyboardKey.Space)));
        input.SetAxis("Submit", submit ? 1f : 0f);
        var jump = pending.Jump || keys.DownOrTapped(KeyboardKey.Space) || keys.DownOrTapped(KeyboardKey.W);
        var cancel = pending.Cancel || keys.DownOrTapped(KeyboardKey.Escape);
        input.SetAxis("Jump", jump ? 1f : 0f);
        input.SetAxis("Cancel", cancel ? 1f : 0f);
        // P opens and closes the pause menu.
        input.SetAxis("Pause", keys.DownOrTapped(KeyboardKey.P) ? 1f : 0f);
        return new AxisTaps(jump, cancel, submit, v, h);
    }

    // The last frame drawn once more, read back before it is presented.
    private static void SaveScreenshot(RunSession session, SceneRenderer renderer, in Letterbox box, string? path, ErrorOverlay reload, FrameOverlay overlay)
    {
        var game = session.Game;
        var at = box;
        SaveImage(path, () =>
        {
            renderer.Draw(game, at, paused: false);
            reload.Draw(renderer, at, Raylib.GetTime());
            overlay.Draw(renderer.Painter, renderer.Text, Raylib.GetFPS(), Raylib.GetScreenHeight());
        });
    }

    // One frame drawn by `draw`, read back before it is presented (drawn but not saved without a path).
    private static void SaveImage(string? path, Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        if (path == null)
        {
            Raylib.EndDrawing();
            return;
        }

        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok)
            throw new IOException($"could not write the screenshot '{full}'");
    }

    // The remembered size and place, or the default size scaled with the display's DPI, centred; either way the
    // window and its frame are kept inside a monitor's work area. Then fullscreen again if the last run ended so.
    private static ScreenRect Place(PreferenceStore? prefs)
    {
        var memory = WindowMemory.Load(prefs, MinWidth, MinHeight);
        var dpi = Raylib.GetWindowScaleDPI();
        var scale = MathF.Max(1f, MathF.Max(dpi.X, dpi.Y));
        var (w, h) = memory.Size ?? ((int)(DefaultWidth * scale), (int)(DefaultHeight * scale));
        var areas = MonitorAreas.WorkAreas();
        var frame = MonitorAreas.Frame(WindowHandle(), scale);
        var rect = WindowPlacement.Place(w, h, memory.Position, areas, Raylib.GetCurrentMonitor(),
            frame, MinWidth, MinHeight);
        if (rect.Width != Raylib.GetScreenWidth() || rect.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(rect.Width, rect.Height);
        Raylib.SetWindowPosition(rect.X, rect.Y);
        if (memory.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        return rect;
    }

    private static ScreenRect WindowedRect()
    {
        var at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Whether the game pauses while the window is not focused: for a player, yes; not in a run that counts its
    /// frames, plays a script or records (it would wait for ever for a focus that another window holds).
    /// </summary>
    public static bool PausesOnFocusLoss(RunnerOptions options) =>
        options.Frames == null && options.Input == null && options.Record == null;
}
