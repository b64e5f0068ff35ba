/*
 * Builds a crowd of sprite objects and a counter text once, then runs the whole engine path on
 * every frame. Frame fits the camera to the window, moves each body, ticks the game and only then
 * draws. The frame number drives both the positions and the counter, so the motion depends on
 * frames drawn rather than on elapsed time.
 */
using System.Numerics;
using Raylib_cs;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.WindowBench;

/// <summary>The game's path: a scene of people sprites (3 parts each) and a counter text, ticked and drawn by the host's renderer.</summary>
public sealed class SceneLoop : IBenchLoop
{
    private readonly Game game = new(1);
    private readonly SceneRenderer renderer = new();
    private readonly List<Ropeway.Engine.Core.Transform> bodies = [];
    private readonly UIText counter;
    private int frame;

    public SceneLoop(int people)
    {
        // One Sprite instance is shared by all the people; the white parts take each renderer's
        // colour, while the untinted black one stays black.
        var sprite = new Sprite("person", new Vector2(0.4f, 0.8f),
        [
            new SpritePart(ShapeKind.RoundRect, new Vector2(0f, -0.1f), new Vector2(0.3f, 0.45f), GameColor.White) { Radius = 0.1f },
            new SpritePart(ShapeKind.Circle, new Vector2(0f, 0.25f), new Vector2(0.26f, 0.26f), GameColor.White),
            new SpritePart(ShapeKind.Circle, new Vector2(0.05f, 0.27f), new Vector2(0.06f, 0.06f), GameColor.Black) { Tinted = false },
        ]);
        for (var i = 0; i < people; i++)
        {
            var go = game.CreateObject("person");
            go.AddComponent(new SpriteRenderer { Sprite = sprite, Color = i % 2 == 0 ? GameColor.FromHex("#ff7675") : GameColor.FromHex("#74b9ff") });
            bodies.Add(go.Transform);
        }

        // The 3 is the number of parts in the sprite above and must change with it: 500 people
        // report 1500 shapes.
        Shapes = people * 3;
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var text = game.CreateObject("counter", canvas.Transform);
        text.Transform.LocalPosition = new Vector3(0f, 440f, 0f);
        counter = text.AddComponent(new UIText { Text = "0 / 10", FontSize = 40f, Width = 300f, Height = 50f, Outline = false });
    }

    public int Shapes { get; }

    public void Frame()
    {
        // Fitted anew each frame so that a resized window reaches the camera before the tick and
        // the drawing use it.
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Ropeway.Engine.Core.Camera.ReferenceWidth, Ropeway.Engine.Core.Camera.ReferenceHeight);
        game.Camera.ScreenWidth = box.ViewWidth;
        game.Camera.ScreenHeight = box.ViewHeight;
        for (var i = 0; i < bodies.Count; i++)
        {
            var p = Crowd.Position(i, bodies.Count, frame);
            bodies[i].Position = new Vector3(p.X, p.Y, 0f);
        }

        // The text changes once in 60 frames, so most frames redraw the same string: frame 0 shows
        // "0 / 10" and frame 120 shows "2 / 10".
        if (frame % 60 == 0)
            counter.Text = $"{frame / 60} / 10";
        game.Tick(Raylib.GetFrameTime());
        Raylib.BeginDrawing();
        renderer.Draw(game, box, paused: false);
        Raylib.EndDrawing();
        frame++;
    }

    public void Dispose() => renderer.Dispose();
}
