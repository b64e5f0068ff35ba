/*
 * Renders the opening moment of each level into one tiled image and exports it. Make first runs
 * frames until the level loader belongs to this session's game, then prepares and loads each
 * level, lets it run briefly through Frame and pastes in what Capture cuts out of the window.
 * Frame and Capture both go through Fit, so the camera size and the crop rectangle agree. A window
 * must be open, because the pixels are read back from the screen.
 */
using Raylib_cs;
using Color = Raylib_cs.Color;
using Ropeway.Boot;
using Ropeway.Level;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// One picture of every level as it opens: each level is loaded in turn on the profile's scratch copy, with the
/// background a straight run would show, drawn after a fifth of a second (the crowd is out), and shrunk into a grid.
/// </summary>
public static class ContactSheet
{
    public const int TileWidth = 180;
    public const int TileHeight = 320;
    public const int Columns = 9;
    public const float Settle = 0.2f;

    public static void Make(RunSession session, SceneRenderer renderer, string path)
    {
        var game = session.Game;
        const float dt = 1f / 60f;
        // Allows at most 600 frames, ten seconds of game time, for the loader to appear. The owner
        // test is needed because the instance is static and may belong to another game.
        for (var f = 0; f < 600 && (LoadGameLevels.instanceLevels == null || LoadGameLevels.instanceLevels.Game != game); f++)
            Frame(session, renderer, dt);
        var loader = LoadGameLevels.instanceLevels;
        if (loader == null || loader.Game != game)
            throw new InvalidOperationException("contact sheet: the levels scene did not start");

        // The first level's copy starts a frame after the loader: let it, before it is replaced.
        for (var f = 0; f < 5; f++)
            Frame(session, renderer, dt);
        var count = loader.gameLevels.Length;
        // Rounds up so that a partly filled last row gets its space: 20 levels give (20 + 8) / 9 =
        // 3 rows.
        var rows = (count + Columns - 1) / Columns;
        var sheet = Raylib.GenImageColor(Columns * TileWidth, rows * TileHeight, new Color(40, 40, 48, 255));
        try
        {
            for (var i = 0; i < count; i++)
            {
                LevelStart.Prepare(Ropeway.Profile.getInfo.InstanceInfoPlayer!, i + 1, loader.sprBgGame.Length);
                loader.isCreateBG = false;
                loader.loadLevels();
                for (var t = 0f; t < Settle; t += dt)
                    Frame(session, renderer, dt);
                var shot = Capture(session, renderer);
                // Fills the grid row by row: i = 10 is column 1, row 1, so its tile starts at x =
                // 180, y = 320.
                var x = i % Columns * TileWidth;
                var y = i / Columns * TileHeight;
                Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, shot.Width, shot.Height), new Rectangle(x, y, TileWidth, TileHeight), Color.White);
                Raylib.UnloadImage(shot);
                Raylib.ImageDrawRectangle(ref sheet, x, y, 34, 24, new Color(0, 0, 0, 170));
                Raylib.ImageDrawText(ref sheet, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), x + 5, y + 3, 20, Color.White);
                Raylib.ImageDrawRectangleLines(ref sheet, new Rectangle(x, y, TileWidth, TileHeight), 1, Color.Black);
            }

            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(sheet, full))
                throw new IOException($"could not write the contact sheet '{full}'");
            Console.Out.WriteLine($"contact sheet: {count} levels in {full}");
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }

    private static void Frame(RunSession session, SceneRenderer renderer, float dt)
    {
        var game = session.Game;
        var box = Fit(game);
        // Keeps the pointer up, so no input touches the level while it settles.
        game.Input.SetPointer(false, System.Numerics.Vector2.Zero);
        game.Tick(dt);
        game.Audio.Drain(null);
        Raylib.BeginDrawing();
        renderer.Draw(game, box, paused: false);
        Raylib.EndDrawing();
        session.FrameDone();
    }

    // The playfield of the frame drawn now, cut out of the window.
    private static Image Capture(RunSession session, SceneRenderer renderer)
    {
        var box = Fit(session.Game);
        Raylib.BeginDrawing();
        renderer.Draw(session.Game, box, paused: false);
        // Flushes raylib's batched geometry, which the screen read below would otherwise miss; the
        // read itself comes before EndDrawing swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        Raylib.ImageCrop(ref image, new Rectangle(box.OffsetX, box.OffsetY, box.ViewWidth, box.ViewHeight));
        return image;
    }

    private static Letterbox Fit(Ropeway.Engine.Core.Game game)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Ropeway.Engine.Core.Camera.ReferenceWidth, Ropeway.Engine.Core.Camera.ReferenceHeight);
        // The camera takes the letterboxed size, not the window's, to match the box the renderer
        // is given.
        game.Camera.ScreenWidth = box.ViewWidth;
        game.Camera.ScreenHeight = box.ViewHeight;
        return box;
    }
}
