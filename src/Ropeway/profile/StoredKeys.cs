using System.Globalization;

namespace Ropeway.Profile;

/// <summary>Every key the game keeps in the preference store. All values are 32-bit integers; absent keys read as 0.</summary>
public static class StoredKeys
{
    /// <summary>Current level number, from 1 (0 on a fresh install, read as level 1).</summary>
    public const string LevelNow = "levelNow";

    /// <summary>Number of the last level whose win paid gems.</summary>
    public const string LeverPlayed = "leverPlayed";

    /// <summary>Gem balance.</summary>
    public const string PointGem = "pointGem";

    /// <summary>Chosen skin set: 0 is the default set.</summary>
    public const string TypeSkinNow = "typeSkinNow";

    /// <summary>Index of the current background.</summary>
    public const string IndexBg = "indexBg";

    /// <summary>1 while the sound is off.</summary>
    public const string MuteSound = "muteSound";

    /// <summary>1 while the music is off.</summary>
    public const string MuteMusic = "muteMusic";

    /// <summary>Loudness of the sound effects, 0 to 10 (10 when absent).</summary>
    public const string VolumeSound = "volumeSound";

    /// <summary>Loudness of the music, 0 to 10 (7 when absent).</summary>
    public const string VolumeMusic = "volumeMusic";

    /// <summary>1 for reduced motion: no camera shake, calmer confetti.</summary>
    public const string ReducedMotion = "reducedMotion";

    /// <summary>0 while vibration is off (1 when absent).</summary>
    public const string Vibration = "vibration";

    /// <summary>Prefix of the flag of each teaching hint once seen ("hintSeen" and the hint's name, such as "hintSeenturret").</summary>
    public const string HintSeenPrefix = "hintSeen";

    /// <summary>Prefix of the unlock flag of each skin set from 1 on.</summary>
    public const string StateSkinPrefix = "stateSkin";

    /// <summary>"stateSkin" followed by <paramref name="skinSet"/> in decimal, no separator.</summary>
    public static string StateSkin(int skinSet) => StateSkinPrefix + skinSet.ToString(CultureInfo.InvariantCulture);

    /// <summary>Prefix of the stars won on each level (0 to 3; absent for a level never won).</summary>
    public const string LevelStarsPrefix = "levelStars";

    /// <summary>"levelStars" followed by the level number from 1.</summary>
    public static string LevelStars(int level) => LevelStarsPrefix + level.ToString(CultureInfo.InvariantCulture);
}
