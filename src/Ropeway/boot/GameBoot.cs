using Ropeway.Level;
using Ropeway.Platform;

namespace Ropeway.Boot;

/// <summary>Creates a game with its services and its scenes, and loads the first scene.</summary>
public static class GameBoot
{
    public const string LevelsScene = "SenceLevels";

    /// <summary>The scenes a run can start in.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [LevelsScene, Ropes.PlaygroundSceneBuilder.SceneName];

    /// <summary>
    /// Loads and checks all content first (every level file included): a fault throws a <see cref="ContentException"/>
    /// naming the file, object and field, and the game does not start. Then the game starts straight into the levels scene,
    /// or into <see cref="BootOptions.Scene"/> when one is given.
    /// </summary>
    public static Game Create(BootOptions options)
    {
        var game = new Game(options.Seed);
        var store = new PreferenceStore(options.ProfileFolder, game.Log.Write);
        game.Prefs = store;
        var content = GameContent.Load(game, options.ContentFolder);
        if (options.StartLevel is { } start)
        {
            if (start < 1 || start > content.Levels.Length)
                throw new ArgumentException($"there is no level {start}: the game has levels 1 to {content.Levels.Length}");
            LevelStart.Prepare(store, start, content.Backgrounds.Length);
        }

        game.Scenes.Register(LevelsScene, g => LevelsSceneBuilder.Build(g, content));
        game.Scenes.Register(Ropes.PlaygroundSceneBuilder.SceneName, g => Ropes.PlaygroundSceneBuilder.Build(g, LevelsScene));
        LevelStateDump.Register();
        Ropes.HandleStateDump.Register();
        Ui.SettingsStateDump.Register();
        Hazards.HazardStateDump.Register();
        Ropes.PlaygroundStateDump.Register();
        var first = options.Scene ?? LevelsScene;
        if (!game.Scenes.Has(first))
            throw new ArgumentException($"no scene named \"{first}\" (scenes: {string.Join(", ", SceneNames)})", nameof(options));
        game.Scenes.Load(first);
        return game;
    }
}
