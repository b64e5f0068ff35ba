namespace Ropeway.Profile;

/// <summary>
/// Where the player stands in the levels: the furthest level reached (every level up to it can be played again), and
/// the stars won on each level. A replay never moves the furthest level back: it follows the last level that paid.
/// </summary>
public static class LevelProgress
{
    /// <summary>
    /// The furthest level reached (from 1): the one after the last that paid, or the stored current level when it is
    /// further; within the <paramref name="levels"/> authored.
    /// </summary>
    public static int Furthest(getInfo profile, int levels) =>
        Math.Clamp(Math.Max(profile.levelsPlayer, profile.levelsPlayed + 1), 1, Math.Max(1, levels));

    /// <summary>Stars won on <paramref name="level"/> (0 when never won).</summary>
    public static int Stars(PreferenceStore store, int level) => Math.Clamp(store.GetInt(StoredKeys.LevelStars(level), 0), 0, 3);

    /// <summary>Keeps <paramref name="stars"/> for <paramref name="level"/> when more than it holds; true when raised.</summary>
    public static bool RaiseStars(PreferenceStore store, int level, int stars)
    {
        if (stars <= Stars(store, level))
            return false;
        store.SetInt(StoredKeys.LevelStars(level), Math.Clamp(stars, 0, 3));
        return true;
    }

    /// <summary>Stars of the first <paramref name="levels"/> levels together.</summary>
    public static int TotalStars(PreferenceStore store, int levels)
    {
        var total = 0;
        for (var n = 1; n <= levels; n++)
            total += Stars(store, n);
        return total;
    }
}
