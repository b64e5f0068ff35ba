using Raylib_cs;

namespace Ropeway.WindowBench;

/// <summary>
/// The floor for the atlas: the quads one frame of the game drew on a level, from the same textures, and the
/// same texts, drawn straight each frame with no scene walk and no game tick.
/// </summary>
public sealed class QuadLoop : IBenchLoop
{
    private readonly GameLoop source;
    private readonly List<AtlasQuad> quads = [];
    private readonly SceneTexts texts;
    private readonly Raylib_cs.Color background;

    public QuadLoop(int level)
    {
        source = new GameLoop(level);
        for (var i = 0; i < 5; i++)
            source.Frame(); // the atlas makes its rasters
        source.Renderer.Atlas.Capture = quads;
        source.Frame();
        source.Renderer.Atlas.Capture = null;
        texts = new SceneTexts(source.Game);
        background = Painter.ToRaylib(source.Game.Camera.Background with { A = 1f });
    }

    public int Shapes => quads.Count;

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        foreach (var q in quads)
            SpriteAtlas.Draw(q);
        texts.Draw();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        texts.Dispose();
        source.Dispose();
    }
}
