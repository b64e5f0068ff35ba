using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Music;

/// <summary>
/// Chooses the music of the level being played: one looping track for each group of ten levels (the tracks in
/// turn, from the first again when the groups outnumber them), at the player's music volume, mixed well under
/// the sound effects. It only names the track and its loudness; the host renders and streams it. Also hands the
/// host the effects' volume. Allocation-free per frame.
/// </summary>
public sealed class MusicDirector : Behaviour
{
    /// <summary>Levels that share a track.</summary>
    public const int LevelsPerTrack = 10;

    /// <summary>Music at full volume stands this far under the effects.</summary>
    public const float Mix = 0.3f;

    /// <summary>The tracks, in turn.</summary>
    public MusicCue[] tracks = [];

    /// <summary>The registered director of the levels scene.</summary>
    public static MusicDirector? Instance;

    /// <summary>Index in <see cref="tracks"/> of the track chosen now, -1 for none.</summary>
    public int TrackIndex { get; private set; } = -1;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        Game.Audio.Music = null;
    }

    protected internal override void Update()
    {
        var store = Game.Prefs;
        if (store == null)
            return;
        var audio = Game.Audio;
        audio.EffectsVolume = PlayerSettings.SoundVolume(store) / (float)PlayerSettings.MaxVolume;
        var loader = LoadGameLevels.instanceLevels;
        TrackIndex = loader == null || loader.IsDestroyed ? -1 : TrackFor(loader.level, tracks.Length);
        // Music switched off is not streamed at all (nor made, when it never played).
        audio.Music = TrackIndex >= 0 && PlayerSettings.MusicOn(store) ? tracks[TrackIndex] : null;
        audio.MusicVolume = PlayerSettings.MusicVolume(store) / (float)PlayerSettings.MaxVolume * Mix;
        // The next group's track is made while this group is played, so the change of track has no gap.
        if (loader != null && audio.MusicHost && audio.Music != null && loader.level % LevelsPerTrack == LevelsPerTrack - 1)
            tracks[TrackFor(loader.level + 1, tracks.Length)].Prepare();
    }

    /// <summary>The track of the level at index <paramref name="levelIndex"/> (from 0) among <paramref name="count"/> tracks; -1 when there are none.</summary>
    public static int TrackFor(int levelIndex, int count) =>
        count <= 0 ? -1 : Math.Max(0, levelIndex) / LevelsPerTrack % count;
}
