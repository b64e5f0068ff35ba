/*
 * Runs a game loop nested inside its caller: Run blocks until Esc, F5 or the window's closing ends
 * it, and problems are reported through the editor's Status text. Each pass reads the keys, fits
 * the playfield, feeds the pointer, runs the fixed steps that are due and draws with the caller's
 * renderer. GameStatics.Keep has to come before GameBoot.Create, and the delegate it returns is
 * called in the finally block.
 */
using Raylib_cs;
using Ropeway.Boot;
using Ropeway.Editor;

namespace Ropeway.Desktop.Runner;

/// <summary>
/// The editor's test-play: the level as edited, played with the game's own rules from its start in the same window,
/// on a scratch copy of the content and a fresh scratch profile (the player's progress is not touched). Esc comes
/// back to the editor as it was; the game's registrations are handed back to whatever ran before.
/// </summary>
public static class TestPlay
{
    public static void Run(EditorSession session, SceneRenderer renderer, Input.ClickLatch? latch)
    {
        var e = session.Editor;
        if (!e.Check.Ok)
        {
            e.Status = "the level check fails; fix it before playing: " + e.Check.Message;
            return;
        }

        var content = Tools.AutoPlayerProver.ScratchContent(session.ContentFolder, e.LevelNumber, e.Text);
        // The parent folder holds both the content copy and the profile, so one recursive delete
        // removes them together.
        var top = Path.GetDirectoryName(content)!;
        var keep = GameStatics.Keep();
        try
        {
            var game = GameBoot.Create(new BootOptions { Seed = 0, ProfileFolder = Path.Combine(top, "profile"), ContentFolder = content, StartLevel = e.LevelNumber });
            var keys = new Input.KeyTaps();
            var clock = new FixedStepClock();
            while (!Raylib.WindowShouldClose())
            {
                keys.Read();
                if (keys.Pressed(KeyboardKey.Escape) || keys.Pressed(KeyboardKey.F5))
                    break;
                // The bottom 30 pixels are kept for the caption: a 540x960 window leaves 540x930
                // for the playfield, and the text is centred at y 945.
                var box = Drawing.Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight() - 30, Engine.Core.Camera.ReferenceWidth, Engine.Core.Camera.ReferenceHeight);
                if (!box.IsEmpty)
                {
                    game.Camera.ScreenWidth = box.ViewWidth;
                    game.Camera.ScreenHeight = box.ViewHeight;
                    var at = Raylib.GetMousePosition();
                    var down = Raylib.IsMouseButtonDown(MouseButton.Left);
                    var tapped = latch?.PressedSinceLastCall() ?? false;
                    // A click that began and ended between two frames is sent as a press here and
                    // released by the next call, so the game gets both.
                    if (tapped && !down && !game.Input.PointerHeldRaw && box.Contains(at))
                        game.Input.SetPointer(true, box.WindowToPlayfield(at));
                    // A press counts only if it starts inside the playfield; once held, it may be
                    // dragged outside.
                    game.Input.SetPointer(down && (game.Input.PointerHeldRaw || box.Contains(at)), box.WindowToPlayfield(at));
                    for (var n = clock.Take(Raylib.GetFrameTime()); n > 0; n--)
                    {
                        game.Tick(FixedStepClock.Step);
                        game.Audio.Drain(null);
                    }
                }

                Raylib.BeginDrawing();
                renderer.Draw(game, box, paused: false);
                renderer.Text.Draw("TEST-PLAY of " + e.FileName + ": Esc or F5 returns to the editor", new System.Numerics.Vector2(Raylib.GetScreenWidth() / 2f, Raylib.GetScreenHeight() - 15f),
                    Raylib.GetScreenWidth(), 14f, 14f, TextAlign.Center, Engine.Core.Color.White, outline: true);
                Rlgl.DrawRenderBatchActive();
                Raylib.EndDrawing();
            }
        }
        catch (ContentException ex)
        {
            e.Status = "test-play could not start: " + ex.Message;
        }
        finally
        {
            // Called before the delete, so a failing delete cannot keep the earlier registrations
            // from coming back.
            keep();
            try
            {
                Directory.Delete(top, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
