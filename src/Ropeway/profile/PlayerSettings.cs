namespace Ropeway.Profile;

/// <summary>
/// The player's comfort settings, read from the preference store where they are kept (each read is a look-up, so
/// every reader sees a change at once). Stored values out of range read as the nearest allowed one.
/// </summary>
public static class PlayerSettings
{
    public const int MaxVolume = 10;
    public const int DefaultSoundVolume = 10;
    public const int DefaultMusicVolume = 7;

    public static bool SoundOn(PreferenceStore store) => store.GetInt(StoredKeys.MuteSound, 0) != 1;

    public static bool MusicOn(PreferenceStore store) => store.GetInt(StoredKeys.MuteMusic, 0) != 1;

    public static int SoundVolume(PreferenceStore store) => Math.Clamp(store.GetInt(StoredKeys.VolumeSound, DefaultSoundVolume), 0, MaxVolume);

    public static int MusicVolume(PreferenceStore store) => Math.Clamp(store.GetInt(StoredKeys.VolumeMusic, DefaultMusicVolume), 0, MaxVolume);

    public static bool ReducedMotion(PreferenceStore store) => store.GetInt(StoredKeys.ReducedMotion, 0) == 1;

    public static bool Vibration(PreferenceStore store) => store.GetInt(StoredKeys.Vibration, 1) != 0;

    /// <summary>The hint named <paramref name="hint"/> has been shown and dismissed.</summary>
    public static bool HintSeen(PreferenceStore store, string hint) => store.GetInt(StoredKeys.HintSeenPrefix + hint, 0) == 1;

    public static void MarkHintSeen(PreferenceStore store, string hint) => store.SetInt(StoredKeys.HintSeenPrefix + hint, 1);

    /// <summary>The names of every hint seen, in the store's key order.</summary>
    public static List<string> HintsSeen(PreferenceStore store)
    {
        var seen = new List<string>();
        foreach (var (key, value) in store.Values)
        {
            if (value == 1 && key.StartsWith(StoredKeys.HintSeenPrefix, StringComparison.Ordinal) && key.Length > StoredKeys.HintSeenPrefix.Length)
                seen.Add(key[StoredKeys.HintSeenPrefix.Length..]);
        }

        seen.Sort(StringComparer.Ordinal);
        return seen;
    }
}
