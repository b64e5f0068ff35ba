using Ropeway.Boot;

namespace Ropeway.Tests.Boot;

/// <summary>The shipped game booted headless from a profile folder of its own.</summary>
public sealed class ShippedGame : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "ropeway-game-" + Guid.NewGuid().ToString("N"));

    // The boot clears the game's statics itself.
    public ShippedGame(int seed = 0) => Game = Start(seed);

    public Game Game { get; private set; }
    public string ProfileFolder => Path.Combine(folder, "profile");

    /// <summary>Quits and starts the game again on the same profile, as a player would.</summary>
    public Game Restart(int seed = 0)
    {
        Game = Start(seed);
        return Game;
    }

    private Game Start(int seed) => GameBoot.Create(new BootOptions
    {
        Seed = seed,
        ProfileFolder = ProfileFolder,
        ContentFolder = RepoContent.Folder,
    });

    public void Dispose()
    {
        GameStatics.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
