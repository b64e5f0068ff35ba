namespace Ropeway.Editor;

/// <summary>
/// Plays a level with the built-in player, headless, for one seed. The game defines it; the host supplies it (the
/// built-in player lives beside the game, not in it). Called off the main thread: an implementation must not touch
/// the running game.
/// </summary>
public interface ILevelProver
{
    /// <summary>Plays <paramref name="levelText"/> as level <paramref name="level"/> of <paramref name="contentFolder"/> (the other levels as they are).</summary>
    SeedProof Prove(string contentFolder, int level, string levelText, int seed, CancellationToken cancel);
}
