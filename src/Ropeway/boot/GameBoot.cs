using System.Numerics;
using Ropeway.Platform;

namespace Ropeway.Boot;

/// <summary>Creates a game with its services and its scenes, and loads the first scene.</summary>
public static class GameBoot
{
    public const string LevelsScene = "SenceLevels";

    public static Game Create(BootOptions options)
    {
        var game = new Game(options.Seed);
        game.Prefs = new PreferenceStore(options.ProfileFolder, game.Log.Write);
        game.Scenes.Register(LevelsScene, BuildPlaceholder);
        game.Scenes.Load(LevelsScene);
        return game;
    }

    // Stand-in scene until the levels scene is built: a platform, a box and a title.
    private static void BuildPlaceholder(Game game)
    {
        var ground = game.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -3f, 0f);
        ground.AddComponent(new SpriteRenderer
        {
            Sprite = new Sprite("platform", new Vector2(4f, 0.5f), [new SpritePart(ShapeKind.RoundRect, Vector2.Zero, new Vector2(4f, 0.5f), Color.FromHex("#6b4f3a")) { Radius = 0.1f }]),
        });
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var title = game.CreateObject("title", canvas.Transform);
        title.Transform.LocalPosition = new Vector3(0f, 400f, 0f);
        title.AddComponent(new UIText { Text = "ROPEWAY", FontSize = 56f, Width = 400f, Height = 80f });
    }
}
