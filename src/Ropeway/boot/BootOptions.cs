namespace Ropeway.Boot;

/// <summary>How the host starts the game.</summary>
public sealed class BootOptions
{
    public int Seed { get; init; }

    /// <summary>Folder of prefs.json and the log file.</summary>
    public required string ProfileFolder { get; init; }

    /// <summary>Folder of the level and skin data ("content" beside the executable, or the repository's).</summary>
    public required string ContentFolder { get; init; }

    /// <summary>
    /// Start on the loading screen, as the game does for a player (the desktop host always sets it). Without it the
    /// game starts straight in the levels scene, with the advertising service started as the loading screen would.
    /// </summary>
    public bool LoadingScreen { get; init; }
}
