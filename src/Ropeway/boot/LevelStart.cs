using Ropeway.Profile;

namespace Ropeway.Boot;

/// <summary>
/// Puts a profile on a given level as a player who played straight through would stand there: the stored level and
/// the background that player would have, so that level 11, 21, ... still turns to its new background when it loads.
/// </summary>
public static class LevelStart
{
    /// <summary>
    /// The stored background index before level <paramref name="level"/> (1-based) loads: one turn for each of
    /// levels 11, 21, ... already passed, wrapping past the last of <paramref name="backgrounds"/>.
    /// </summary>
    public static int BackgroundBefore(int level, int backgrounds)
    {
        var index = level - 1;
        if (index < 1 || backgrounds < 1)
            return 0;
        return ((index - 1) / 10) % backgrounds;
    }

    /// <summary>Stores level <paramref name="level"/> (1-based) and the background a straight run would have before it.</summary>
    public static void Prepare(PreferenceStore store, int level, int backgrounds)
    {
        store.SetInt(StoredKeys.LevelNow, level);
        store.SetInt(StoredKeys.IndexBg, BackgroundBefore(level, backgrounds));
    }

    /// <summary>As <see cref="Prepare(PreferenceStore, int, int)"/> on a running game's profile, read back into it as every stored change is.</summary>
    public static void Prepare(getInfo profile, int level, int backgrounds)
    {
        Prepare(profile.Store, level, backgrounds);
        profile.levelsPlayer = profile.Store.GetInt(StoredKeys.LevelNow, 0);
        profile.indexBg = profile.Store.GetInt(StoredKeys.IndexBg, 0);
    }

    /// <summary>
    /// A level won and paid but not advanced from (the game closed on the win panel: "levelNow" = "leverPlayed" = N)
    /// would start again as N and pay nothing: the start goes on to N + 1, as NEXT would have (the loader turns the
    /// background there as it does after NEXT). The last level stays. True when the stored level moved.
    /// </summary>
    public static bool ResumeAfterWin(PreferenceStore store, int levels)
    {
        var n = store.GetInt(StoredKeys.LevelNow, 0);
        if (n < 1 || n >= levels || n != store.GetInt(StoredKeys.LeverPlayed, 0))
            return false;
        store.SetInt(StoredKeys.LevelNow, n + 1);
        return true;
    }
}
