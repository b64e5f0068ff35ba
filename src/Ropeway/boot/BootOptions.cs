namespace Ropeway.Boot;

/// <summary>How the host starts the game.</summary>
public sealed class BootOptions
{
    public int Seed { get; init; }

    /// <summary>Folder of prefs.json and the log file.</summary>
    public required string ProfileFolder { get; init; }

    /// <summary>When set, the profile is another game's: progress is read but never written, and the player is told why.</summary>
    public string? ReadOnlyProfile { get; init; }

    /// <summary>Folder of the level and skin data ("content" beside the executable, or the repository's).</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Level (from 1) to start on, stored in the profile before the game starts; null keeps the stored one.</summary>
    public int? StartLevel { get; init; }

    /// <summary>The scene to start in (null: the game's own start).</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// The game's own start is the loading screen, as for a player (the desktop host sets it). Without it the game
    /// starts straight in the levels scene, with the advertising service started as the loading screen would.
    /// </summary>
    public bool LoadingScreen { get; init; }
}
