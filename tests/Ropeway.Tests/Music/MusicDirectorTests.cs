/*
 * Boots a headless game on a throwaway profile folder and checks which track a level gets, how
 * stored mute and volume settings reach the audio state, and when a track is rendered. Boot writes
 * the preferences first and then creates the game over the same folder, so the game starts from
 * them as from a player's saved settings. The game keeps process-wide state, so it is reset around
 * the tests, and the "Game" collection keeps xUnit from running them in parallel with others in
 * it.
 */
using Ropeway.Boot;
using Ropeway.Music;
using Ropeway.Profile;

namespace Ropeway.Tests.Music;

[Collection("Game")]
public sealed class MusicDirectorTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string profile = Path.Combine(Path.GetTempPath(), "ropeway-music-" + Guid.NewGuid().ToString("N"));

    public MusicDirectorTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(profile))
            Directory.Delete(profile, recursive: true);
    }

    private Game Boot(int level, Action<PreferenceStore>? prefs = null)
    {
        GameStatics.Reset();
        var store = new PreferenceStore(profile);
        store.SetInt(StoredKeys.LevelNow, level);
        prefs?.Invoke(store);
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        for (var i = 0; i < 5; i++)
            game.Tick(Frame);
        return game;
    }

    /// <summary>
    /// Sorted by ordinal file path because the tests use a track's position in this array as its
    /// group number; a culture-dependent order could shift that from machine to machine.
    /// </summary>
    private static string[] TrackNames() =>
        Directory.GetFiles(Path.Combine(RepoContent.Folder, "music"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => MusicTrack.Load(f, f).Name).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(36)]
    public void Each_group_of_ten_levels_has_its_own_track_which_a_headless_game_never_renders(int level)
    {
        var names = TrackNames();
        var game = Boot(level);
        var cue = game.Audio.Music!;
        // Levels count from 1, hence the minus one: levels 1 and 10 both give group 0, level 11
        // gives 1, and level 36 gives 35 / 10 = 3.
        Assert.Equal(names[(level - 1) / 10 % names.Length], cue.Name);
        Assert.Equal(cue.Name, StateDump.Build(game)["settings"]!["musicTrack"]!.GetValue<string>());
        Assert.Equal(PlayerSettings.DefaultMusicVolume / 10f * MusicDirector.Mix, game.Audio.MusicVolume, 4);
        for (var i = 0; i < 60; i++)
            game.Tick(Frame);
        Assert.False(cue.Requested, "nobody plays it, so it is not made");
    }

    [Theory]
    [InlineData(0, 0, 10, 7)]
    [InlineData(1, 0, 10, 7)]
    [InlineData(0, 1, 3, 0)]
    [InlineData(1, 1, 0, 10)]
    public void Music_and_effects_follow_the_stored_settings(int muteMusic, int muteSound, int soundVolume, int musicVolume)
    {
        var game = Boot(12, s =>
        {
            s.SetInt(StoredKeys.MuteMusic, muteMusic);
            s.SetInt(StoredKeys.MuteSound, muteSound);
            s.SetInt(StoredKeys.VolumeSound, soundVolume);
            s.SetInt(StoredKeys.VolumeMusic, musicVolume);
        });
        // Muting takes the track away but leaves the volume and the chosen track's name in place.
        // Level 12 is in the second group, hence index 1 below.
        Assert.Equal(muteMusic == 0, game.Audio.Music != null);
        Assert.Equal(musicVolume / 10f * MusicDirector.Mix, game.Audio.MusicVolume, 4);
        Assert.Equal(soundVolume / 10f, game.Audio.EffectsVolume, 4);
        var state = StateDump.Build(game)["settings"]!;
        Assert.Equal(TrackNames()[1], state["musicTrack"]!.GetValue<string>());
        Assert.Equal(muteMusic == 0 ? TrackNames()[1] : null, state["musicPlaying"]?.GetValue<string>());
    }

    /// <summary>
    /// The level index counts from 0. With 5 tracks, index 49 gives 4 and index 50 gives 5 % 5 = 0;
    /// a negative index falls to the first track, and an empty list gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(9, 5, 0)]
    [InlineData(10, 5, 1)]
    [InlineData(49, 5, 4)]
    [InlineData(50, 5, 0)]
    [InlineData(35, 3, 0)]
    [InlineData(-3, 5, 0)]
    [InlineData(12, 0, -1)]
    public void Tracks_go_by_groups_of_ten_and_start_again_past_the_last(int levelIndex, int count, int expected) =>
        Assert.Equal(expected, MusicDirector.TrackFor(levelIndex, count));

    [Fact]
    public void When_the_host_plays_a_groups_last_level_the_next_groups_track_is_made_ahead()
    {
        var game = Boot(10);
        var director = MusicDirector.Instance!;
        var now = game.Audio.Music!;
        // TrackFor takes a zero-based index, so 10 means level 11, the first of the next group,
        // while the booted level 10 has index 9.
        var next = director.tracks[MusicDirector.TrackFor(10, director.tracks.Length)];
        Assert.NotSame(now, next);
        game.Tick(Frame);
        Assert.False(next.Requested, "no host, nothing made");
        game.Audio.MusicHost = true;
        game.Tick(Frame);
        Assert.True(next.Requested);
        Assert.NotNull(next.Render());
        next.Release();
        Assert.False(next.Requested, "let go once the host has its copy");
    }
}
