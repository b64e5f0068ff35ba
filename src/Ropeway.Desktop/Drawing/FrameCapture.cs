using System.Numerics;
using Raylib_cs;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// One frame of the renderer as the draw calls it made, in order: clears, scissors, the painter's triangles with
/// their colours, the atlas's quads and the texts (with the very fonts and outlines). <see cref="Replay"/> makes the
/// same picture again with no scene walk, no tessellation and no game tick: the floor the window bench measures
/// the game against. While <see cref="Active"/> is set, the painters add what they draw to it.
/// </summary>
public sealed class FrameCapture
{
    private readonly List<CaptureStep> steps = [];
    private readonly List<(Vector2 At, Raylib_cs.Color Color)> vertices = [];
    private Raylib_cs.Color color;

    /// <summary>The capture the painters add to; null (the usual case) captures nothing.</summary>
    public static FrameCapture? Active { get; set; }

    public int StepCount => steps.Count;
    public int VertexCount => vertices.Count;
    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }

    public void Clear(Raylib_cs.Color c) => steps.Add(new CaptureStep(CaptureKind.Clear, Color: c));

    public void Scissor(int x, int y, int w, int h) => steps.Add(new CaptureStep(CaptureKind.Scissor, X: x, Y: y, W: w, H: h));

    public void EndScissor() => steps.Add(new CaptureStep(CaptureKind.EndScissor));

    public void Color(byte r, byte g, byte b, byte a) => color = new Raylib_cs.Color(r, g, b, a);

    public void Vertex(float x, float y)
    {
        vertices.Add((new Vector2(x, y), color));
        if (steps.Count > 0 && steps[^1].Kind == CaptureKind.Triangles)
            steps[^1] = steps[^1] with { Count = steps[^1].Count + 1 };
        else
            steps.Add(new CaptureStep(CaptureKind.Triangles, Start: vertices.Count - 1, Count: 1));
    }

    public void Quad(in AtlasQuad q)
    {
        steps.Add(new CaptureStep(CaptureKind.Quad, Quad: q));
        QuadCount++;
    }

    public void Text(Font font, string text, Vector2 at, float size, Raylib_cs.Color c)
    {
        steps.Add(new CaptureStep(CaptureKind.Text, Font: font, Text: text, At: at, Size: size, Color: c));
        TextCount++;
    }

    /// <summary>Draws the frame again; call between BeginDrawing and EndDrawing, the fonts and atlas still loaded.</summary>
    public void Replay()
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        foreach (var s in steps)
        {
            switch (s.Kind)
            {
                case CaptureKind.Clear:
                    Raylib.ClearBackground(s.Color);
                    break;
                case CaptureKind.Scissor:
                    Raylib.BeginScissorMode(s.X, s.Y, s.W, s.H);
                    break;
                case CaptureKind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
                case CaptureKind.Triangles:
                    Rlgl.Begin(DrawMode.Triangles);
                    for (var i = s.Start; i < s.Start + s.Count; i++)
                    {
                        var (at, c) = vertices[i];
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.Vertex2f(at.X, at.Y);
                    }

                    Rlgl.End();
                    break;
                case CaptureKind.Quad:
                    SpriteAtlas.Draw(s.Quad);
                    break;
                case CaptureKind.Text:
                    Raylib.DrawTextEx(s.Font, s.Text!, s.At, s.Size, 0f, s.Color);
                    break;
            }
        }
    }
}
