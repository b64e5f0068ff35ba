using Raylib_cs;

namespace Ropeway.WindowBench;

/// <summary>
/// The floor for the atlas: one frame of the game on a level recorded as the draw calls the renderer made (clears,
/// scissors, the painter's triangles, the atlas's quads, the texts with the game's own fonts and outlines) and drawn
/// again straight each frame, with no scene walk, no tessellation and no game tick: exactly the game's picture
/// (the host's --floor-screenshot draws the same record, and a test compares it with the game's screenshot).
/// </summary>
public sealed class QuadLoop : IBenchLoop
{
    private readonly GameLoop source;
    private readonly FrameCapture capture = new();

    public QuadLoop(int level)
    {
        source = new GameLoop(level);
        for (var i = 0; i < 5; i++)
            source.Frame(); // the atlas makes its rasters
        source.Renderer.Capture = capture;
        source.Frame();
        source.Renderer.Capture = null;
    }

    public int Shapes => capture.QuadCount;

    public void Frame()
    {
        Raylib.BeginDrawing();
        capture.Replay();
        Raylib.EndDrawing();
    }

    public void Dispose() => source.Dispose();
}
