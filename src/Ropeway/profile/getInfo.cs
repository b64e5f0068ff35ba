
namespace Ropeway.Profile;

/// <summary>
/// The player profile: the six integers of progress mirrored from the preference store. Loaded whenever it is
/// enabled (so before its first frame), registered at its first frame. The levels scene creates it before every
/// other behaviour that reads it, and the platform runs first frames in creation order, so it is registered before
/// the loader, the level state and the settings read it.
/// </summary>
public sealed class getInfo : Behaviour
{
    /// <summary>Current level number, counted from 1; 0 on a fresh profile (read as level 1).</summary>
    public int levelsPlayer;

    /// <summary>Number of the last level whose win paid gems.</summary>
    public int levelsPlayed;

    /// <summary>Index of the current background in the loader's background list.</summary>
    public int indexBg;

    /// <summary>Gem balance.</summary>
    public int gemPlayer;

    /// <summary>Number of the chosen skin set.</summary>
    public int skinUsing;

    /// <summary>1 when the sound is off, 0 when it is on.</summary>
    public int isMuteSound;

    /// <summary>The registered profile.</summary>
    public static getInfo? InstanceInfoPlayer;

    protected internal override void OnEnable()
    {
        var store = Store;
        gemPlayer = store.GetInt(StoredKeys.PointGem, 0);
        levelsPlayer = store.GetInt(StoredKeys.LevelNow, 0);
        skinUsing = store.GetInt(StoredKeys.TypeSkinNow, 0);
        levelsPlayed = store.GetInt(StoredKeys.LeverPlayed, 0);
        indexBg = store.GetInt(StoredKeys.IndexBg, 0);
        isMuteSound = store.GetInt(StoredKeys.MuteSound, 0);
    }

    protected internal override void Start() => InstanceInfoPlayer = this;

    /// <summary>The game's preference store (the host sets it before any scene is built).</summary>
    public PreferenceStore Store => Game.Prefs ?? throw new InvalidOperationException("the preference store is not set");
}
