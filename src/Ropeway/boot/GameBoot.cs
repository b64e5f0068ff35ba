using Ropeway.Level;
using Ropeway.Platform;

namespace Ropeway.Boot;

/// <summary>Creates a game with its services and its scenes, and loads the first scene.</summary>
public static class GameBoot
{
    public const string LevelsScene = Ui.loadingGame.SceneLevels;
    public const string LoadingScene = Ui.LoadingSceneBuilder.SceneName;

    /// <summary>
    /// Loads and checks all content first (every level file included): a fault throws a <see cref="ContentException"/>
    /// naming the file, object and field, and the game does not start. Then the game starts on the loading screen
    /// (with <see cref="BootOptions.LoadingScreen"/>) or straight in the levels scene.
    /// </summary>
    public static Game Create(BootOptions options)
    {
        var game = new Game(options.Seed);
        game.Prefs = new PreferenceStore(options.ProfileFolder, game.Log.Write);
        var content = GameContent.Load(game, options.ContentFolder);
        game.Ads = new HouseAdvertisingService(game, Ui.HouseAdCreatives.Build(content.Levels.Length));
        game.Scenes.Register(LevelsScene, g => LevelsSceneBuilder.Build(g, content));
        game.Scenes.Register(LoadingScene, g => Ui.LoadingSceneBuilder.Build(g, content.Backgrounds.Length > 0 ? content.Backgrounds[0] : null));
        LevelStateDump.Register();
        Ropes.HandleStateDump.Register();
        Ui.SettingsStateDump.Register();
        Ui.ShellStateDump.Register();
        if (options.LoadingScreen)
        {
            game.Scenes.Load(LoadingScene);
        }
        else
        {
            game.Ads.StartNetwork(static _ => { });
            game.Ads.Initialize();
            game.Scenes.Load(LevelsScene);
        }

        return game;
    }
}
