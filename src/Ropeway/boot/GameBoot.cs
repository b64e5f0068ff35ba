using Ropeway.Level;
using Ropeway.Platform;

namespace Ropeway.Boot;

/// <summary>Creates a game with its services and its scenes, and loads the first scene.</summary>
public static class GameBoot
{
    public const string LevelsScene = "SenceLevels";

    /// <summary>
    /// Loads and checks all content first (every level file included): a fault throws a <see cref="ContentException"/>
    /// naming the file, object and field, and the game does not start. Then the game starts straight into the levels scene.
    /// </summary>
    public static Game Create(BootOptions options)
    {
        var game = new Game(options.Seed);
        game.Prefs = new PreferenceStore(options.ProfileFolder, game.Log.Write);
        var content = GameContent.Load(game, options.ContentFolder);
        game.Scenes.Register(LevelsScene, g => LevelsSceneBuilder.Build(g, content));
        LevelStateDump.Register();
        Ropes.HandleStateDump.Register();
        Ui.SettingsStateDump.Register();
        Hazards.HazardStateDump.Register();
        game.Scenes.Load(LevelsScene);
        return game;
    }
}
