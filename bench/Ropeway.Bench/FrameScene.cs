using System.Numerics;

namespace Ropeway.Bench;

/// <summary>
/// One level's worth of load: 1,000 behaviours with per-frame calls, 500 trigger colliders moved by their
/// transforms every frame, among 500 static solid colliders they keep crossing.
/// </summary>
public static class FrameScene
{
    public const float Frame = 1f / 60f;

    public static Game Build()
    {
        var game = new Game(seed: 1);
        for (var i = 0; i < 500; i++)
        {
            var (x, y) = Grid(i);
            var wall = game.CreateObject("wall");
            wall.Transform.Position = new Vector3(x, y, 0f);
            wall.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 0.4f) });
        }

        for (var i = 0; i < 500; i++)
        {
            var (x, y) = Grid(i);
            var rider = game.CreateObject("rider");
            var home = new Vector2(x + 0.5f, y + 0.2f);
            rider.Transform.Position = new Vector3(home, 0f);
            rider.AddComponent(new CircleCollider { Radius = 0.15f, IsTrigger = true });
            rider.AddComponent(new Mover { Home = home, Phase = i * 0.37f });
            rider.AddComponent(new Ticker());
        }

        // Warm up: every list reaches its working size.
        for (var i = 0; i < 240; i++)
            game.Tick(Frame);
        return game;
    }

    private static (float X, float Y) Grid(int i) => ((i % 25) * 1.2f - 15f, (i / 25) * 1.2f - 12f);
}
