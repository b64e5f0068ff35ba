using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// One frame on screen: bars, the playfield's background, the world, then the user interface. Sprites come from
/// the <see cref="SpriteAtlas"/>; the frame blends premultiplied colour.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Painter painter = new();
    private readonly TextPainter text = new();
    private readonly SpritePainter sprites;
    private readonly WorldDrawer world;
    private readonly UiDrawer ui;

    private readonly SpriteAtlas atlas;

    public SceneRenderer()
    {
        sprites = new SpritePainter(painter);
        atlas = new SpriteAtlas(sprites);
        sprites.Atlas = atlas;
        world = new WorldDrawer(sprites);
        ui = new UiDrawer(sprites, text);
    }

    public Painter Painter => painter;
    public TextPainter Text => text;
    public SpriteAtlas Atlas => atlas;
    public int WorldItems => world.ItemCount;

    /// <summary>World items left out of the last frame, wholly under an opaque sprite.</summary>
    public int HiddenCount => world.HiddenCount;

    /// <summary>Sprites come from the atlas (on by default); off, every sprite is drawn from its shapes.</summary>
    public bool UseAtlas
    {
        get => sprites.Atlas != null;
        set => sprites.Atlas = value ? atlas : null;
    }

    /// <summary>Shapes drawn in the last frame: sprite parts, lines, bands, particles, widgets' own shapes.</summary>
    public int ShapeCount => sprites.PartCount + world.ItemCount - world.SpriteCount + ui.WidgetCount - ui.SpriteWidgetCount;

    /// <summary>Sprites drawn as one textured quad from the atlas in the last frame.</summary>
    public int QuadCount => atlas.QuadCount;

    /// <summary>Draws the game; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Game game, in Letterbox box, bool paused)
    {
        FrameCapture.Active = Capture;
        try
        {
            DrawFrame(game, box, paused);
        }
        finally
        {
            FrameCapture.Active = null;
        }
    }

    /// <summary>
    /// Milliseconds the game step of this frame took (set by the host before <see cref="Draw"/>): a frame whose step
    /// took more than <see cref="HeavyStepMs"/> leaves its rasters and bakes to the next frame, which has room.
    /// </summary>
    public double StepMs { get; set; }

    public const double HeavyStepMs = 5.0;

    // Frames in a row that left their work: at most two, so that a game whose every step is heavy still gets it.
    private int deferred;

    /// <summary>Milliseconds of the last frame's drawing spent on text bakes and rasters (before the picture), the world and the interface.</summary>
    public (double Prepare, double World, double Ui) PhaseMs { get; private set; }

    /// <summary>When set, the next frames' draw calls are added to it (the floor's recording; rasters are not).</summary>
    public FrameCapture? Capture { get; set; }

    private void DrawFrame(Game game, in Letterbox box, bool paused)
    {
        // Premultiplied blending from here to the end of the frame: what is drawn over the scene after this
        // (panels, the overlay) goes through the same painters, whose colours are premultiplied.
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        var started = Stopwatch.GetTimestamp();
        var heavy = StepMs > HeavyStepMs && deferred < 2;
        deferred = heavy ? deferred + 1 : 0;
        painter.BeginFrame();
        // Work done ahead takes turns: a frame drawing rasters bakes no text size asked for ahead, and a frame that
        // baked one places no raster asked for ahead.
        text.BeginFrame(heavy, bakeWanted: !atlas.HasQueued);
        var bakes = text.BakeCount;
        sprites.PartCount = 0;
        atlas.QuadCount = 0;
        if (box.IsEmpty || box.OffsetX >= 0.5f || box.OffsetY >= 0.5f)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black); // the bars
            FrameCapture.Active?.Clear(Raylib_cs.Color.Black);
        }

        if (box.IsEmpty)
            return;
        // Rasters are drawn here, into the atlas: not part of the frame's picture.
        FrameCapture.Active = null;
        atlas.BeginFrame(box.ViewHeight, heavy);
        FrameCapture.Active = Capture;
        // A clear inside the scissor fills only the playfield: cheaper than a quad where pixels are filled in software.
        ClipToPlayfield(box);
        atlas.InScissor = true;
        text.InScissor = true;
        Raylib.ClearBackground(Painter.ToRaylib(game.Camera.Background with { A = 1f }));
        FrameCapture.Active?.Clear(Painter.ToRaylib(game.Camera.Background with { A = 1f }));
        var prepared = Stopwatch.GetTimestamp();
        world.Draw(game, box);
        var drawn = Stopwatch.GetTimestamp();
        ui.Draw(game, box);
        PhaseMs = (Stopwatch.GetElapsedTime(started, prepared).TotalMilliseconds, Stopwatch.GetElapsedTime(prepared, drawn).TotalMilliseconds, Stopwatch.GetElapsedTime(drawn).TotalMilliseconds);
        if (text.BakeCount == bakes)
            atlas.EndFrame();
        if (paused)
        {
            painter.Rect(box.OffsetX, box.OffsetY, box.ViewWidth, box.ViewHeight, new GameColor(0f, 0f, 0f, 0.45f));
            // On a band of its own, so it never reads into a panel's lines under it (the win card's TOTAL).
            var k = box.ViewHeight / Engine.Core.Camera.ReferenceHeight;
            var mid = box.OffsetY + (box.ViewHeight / 2f);
            painter.Rect(box.OffsetX, mid - (46f * k), box.ViewWidth, 92f * k, new GameColor(0.05f, 0.06f, 0.1f, 0.95f));
            text.Draw("PAUSED", new Vector2(box.OffsetX + (box.ViewWidth / 2f), mid), box.ViewWidth, 48f * k, 48f * k, TextAlign.Center, GameColor.White, outline: true);
        }

        atlas.InScissor = false;
        text.InScissor = false;
        Raylib.EndScissorMode();
        FrameCapture.Active?.EndScissor();
    }

    /// <summary>
    /// Starts making, on a thread of its own, what the first frame of <paramref name="game"/> in a view of
    /// <paramref name="viewHeight"/> pixels would otherwise make itself and touches no graphics: the size of its first
    /// text (the one it bakes) with its outline; then its sprites' shapes are worked out once by a painter that sends
    /// nothing, so that the code the frame runs for the first time is compiled and its types loaded beforehand. The
    /// game is read here, before anything of it runs again; what is not ready when the frame wants it is made by the
    /// frame, and a view of another size leaves the text unused.
    /// </summary>
    public Task PrepareFirstFrame(Game game, float viewHeight)
    {
        if (Environment.GetEnvironmentVariable(TextPainter.NoAheadVariable) is { Length: > 0 })
            return Task.CompletedTask;
        var first = UiDrawer.FirstText(game, viewHeight);
        var shown = new List<Sprite>();
        for (var i = 0; i < game.Roots.Count; i++)
            CollectSprites(game.Roots[i], shown);
        var scale = viewHeight / game.Camera.WorldHeight;
        return Runner.BackgroundWork.Run("first frame", () =>
        {
            if (first is var (firstText, size, outline))
                text.RasteriseAhead(firstText, size, outline);
            var dry = new SpritePainter(new Painter(dry: true));
            var m = Matrix3x2.CreateScale(scale, -scale);
            foreach (var sprite in shown)
            {
                dry.DrawShapes(sprite, m, GameColor.White);
                _ = SpriteCover.Of(sprite);
                _ = SpriteExtent.Of(sprite);
            }

            // The widgets' own shapes (boxes with borders, filled bars).
            var ui = Matrix3x2.CreateScale(viewHeight / Engine.Core.Camera.ReferenceHeight);
            dry.Painter.RoundRect(ui, Vector2.Zero, new Vector2(400f, 36f), 18f, GameColor.White);
            dry.Painter.RoundRectOutline(ui, Vector2.Zero, new Vector2(400f, 36f), 18f, 3f, GameColor.White);
            dry.Painter.LocalRect(ui, Vector2.Zero, new Vector2(388f, 24f), GameColor.White);

            return true;
        });
    }

    // The sprites shown now (sprites are content: the thread that works them out may read them while the game runs).
    private static void CollectSprites(GameObject go, List<Sprite> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var sprite = comps[i] switch
            {
                SpriteRenderer { Enabled: true } r => r.Sprite,
                UIImage { Enabled: true } img => img.Sprite,
                _ => null,
            };
            if (sprite != null && !into.Contains(sprite))
                into.Add(sprite);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectSprites(children[i].GameObject, into);
    }

    /// <summary>Starts a frame drawn by other means than <see cref="Draw"/> (the editor): blending, the painters' counts, the atlas.</summary>
    public void BeginOwnFrame(float viewHeight)
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        painter.BeginFrame();
        text.BeginFrame();
        sprites.PartCount = 0;
        atlas.QuadCount = 0;
        atlas.BeginFrame(viewHeight);
    }

    /// <summary>Draws a template tree (the editor's level) through <paramref name="toWindow"/>.</summary>
    public void DrawTemplate(GameObject root, in Matrix3x2 toWindow, float unitPixels) => world.DrawTree(root, toWindow, unitPixels);

    /// <summary>Draws a sprite through <paramref name="m"/> (the editor's background).</summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 m) => sprites.Draw(sprite, m, GameColor.White);

    /// <summary>Clips drawing to the playfield (bars stay black).</summary>
    public static void ClipToPlayfield(in Letterbox box)
    {
        var x = (int)MathF.Floor(box.OffsetX);
        var y = (int)MathF.Floor(box.OffsetY);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(box.OffsetX + box.ViewWidth) - x, (int)MathF.Ceiling(box.OffsetY + box.ViewHeight) - y);
        FrameCapture.Active?.Scissor(x, y, (int)MathF.Ceiling(box.OffsetX + box.ViewWidth) - x, (int)MathF.Ceiling(box.OffsetY + box.ViewHeight) - y);
    }

    public void Dispose()
    {
        atlas.Dispose();
        text.Dispose();
    }
}
