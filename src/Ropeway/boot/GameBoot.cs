using Ropeway.Level;

namespace Ropeway.Boot;

/// <summary>Creates a game with its services and its scenes, and loads the first scene.</summary>
public static class GameBoot
{
    public const string LevelsScene = Ui.loadingGame.SceneLevels;
    public const string LoadingScene = Ui.LoadingSceneBuilder.SceneName;

    /// <summary>The scenes a run can start in.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [LevelsScene, Rope.PlaygroundSceneBuilder.SceneName];

    /// <summary>
    /// Loads and checks all content first (every level file included): a fault throws a <see cref="ContentException"/>
    /// naming the file, object and field, and the game does not start. Then the game starts in
    /// <see cref="BootOptions.Scene"/> when one is given, else on the loading screen (with
    /// <see cref="BootOptions.LoadingScreen"/>) or straight in the levels scene.
    /// </summary>
    public static Game Create(BootOptions options)
    {
        GameStatics.Reset();
        var game = new Game(options.Seed);
        var store = new PreferenceStore(options.ProfileFolder, game.Log.Write, options.ReadOnlyProfile);
        game.Prefs = store;
        var content = GameContent.Load(game, options.ContentFolder);
        game.Ads = new HouseAdvertisingService(game, Ui.HouseAdCreatives.Build(content.Levels.Length));
        if (options.StartLevel is { } start)
        {
            if (start < 1 || start > content.Levels.Length)
                throw new ArgumentException($"there is no level {start}: the game has levels 1 to {content.Levels.Length}");
            LevelStart.Prepare(store, start, content.Backgrounds.Length);
        }
        else
        {
            LevelStart.ResumeAfterWin(store, content.Levels.Length);
        }

        game.Scenes.Register(LevelsScene, g => LevelsSceneBuilder.Build(g, content));
        game.Scenes.Register(LoadingScene, g => Ui.LoadingSceneBuilder.Build(g, content.Backgrounds.Length > 0 ? content.Backgrounds[0] : null, LoadGameLevels.Upcoming(store, content.Levels, content.Backgrounds, content.People, content.Extra)));
        game.Scenes.Register(Rope.PlaygroundSceneBuilder.SceneName, g => Rope.PlaygroundSceneBuilder.Build(g, LevelsScene));
        GameStatics.RegisterSections();
        var first = options.Scene ?? (options.LoadingScreen ? LoadingScene : LevelsScene);
        if (!game.Scenes.Has(first))
            throw new ArgumentException($"no scene named \"{first}\" (scenes: {string.Join(", ", SceneNames)})", nameof(options));
        if (first != LoadingScene)
        {
            // The loading screen starts the adverts; a start past it does the same.
            game.Ads.StartNetwork(static _ => { });
            game.Ads.Initialize();
        }

        game.Scenes.Load(first);
        return game;
    }
}
