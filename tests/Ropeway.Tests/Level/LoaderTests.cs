/*
 * Drives LoadGameLevels through a fixture scene and checks what it makes of the stored level,
 * background, skin set and gem balance. Most tests write preferences first, build the scene and
 * then run frames, because the first frame does the initial load; later loads are direct calls to
 * loadLevels. Results are read from the loader's fields and texts, from the store, and from
 * gamemanager.Instance, the level copy now in play. Tests that change a value between loads set
 * both the store and the live profile.
 */
using Ropeway.Level;

namespace Ropeway.Tests.Level;

/// <summary>
/// The loader, the level and the profile are reached through static fields, so these tests must not
/// run beside others that use them.
/// </summary>
[Collection("Game")]
public sealed class LoaderTests : IDisposable
{
    private readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Stored levels count from one and indexes from zero, with a stored 0 read as level 1. In
    /// these rows the background advances at index 10 and 20 but not at 0, 9 or 19. Stored level 21
    /// with background 3 steps past the last one and wraps to 0.
    /// </summary>
    [Theory]
    // stored level, stored background -> level index, title, background stored and shown, background advanced
    [InlineData(0, 0, 0, "LEVEL 1", 0, false)]
    [InlineData(1, 0, 0, "LEVEL 1", 0, false)]
    [InlineData(10, 2, 9, "LEVEL 10", 2, false)]
    [InlineData(11, 2, 10, "LEVEL 11", 3, true)]
    [InlineData(21, 3, 20, "LEVEL 21", 0, true)]
    [InlineData(20, 3, 19, "LEVEL 20", 3, false)]
    public void Stored_level_gives_index_title_and_background(int storedLevel, int storedBg, int index, string title, int bg, bool advanced)
    {
        f.Prefs.SetInt("levelNow", storedLevel);
        f.Prefs.SetInt("indexBg", storedBg);
        var loader = f.Scene(f.Levels(25));
        f.Frames(1);
        Assert.Equal(index, loader.level);
        Assert.Equal(title, loader.txtLevels.Text);
        // The store, the live profile, the picture shown and the loader must all agree on the
        // background.
        Assert.Equal(bg, f.Prefs.GetInt("indexBg"));
        Assert.Equal(bg, Ropeway.Profile.getInfo.InstanceInfoPlayer!.indexBg);
        Assert.Equal(bg, f.BackgroundShown);
        Assert.Equal(bg, loader.BackgroundIndex);
        Assert.Equal(advanced, loader.isCreateBG);
        // The log line carries the index and not the level number: stored level 11 logs 10.
        Assert.Equal("level::::::::::::" + index, f.Game.Log.Tail().First(l => l.StartsWith("level::::", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reloading_level_11_keeps_its_background_until_the_flag_is_cleared()
    {
        f.Prefs.SetInt("levelNow", 11);
        f.Prefs.SetInt("indexBg", 2);
        var loader = f.Scene(f.Levels(25));
        f.Frames(2);
        Assert.Equal(3, f.BackgroundShown);
        // isCreateBG is still true from the first load, so this reload of level 11 does not
        // advance the background a second time.
        loader.loadLevels(); // retry or skin change
        f.Frames(1);
        Assert.Equal(3, f.Prefs.GetInt("indexBg"));
        Assert.Equal(3, f.BackgroundShown);
        loader.isCreateBG = false; // the next-level button clears it
        loader.loadLevels();
        // With the flag cleared the load advances again, from 3 round to 0. No frame runs in
        // between, so loadLevels itself writes the store.
        Assert.Equal(0, f.Prefs.GetInt("indexBg"));
    }

    [Fact]
    public void Loading_replaces_the_level_copy_at_the_end_of_the_frame()
    {
        var loader = f.Scene(f.Levels(3));
        f.Frames(2);
        var first = gamemanager.Instance!;
        f.Prefs.SetInt("levelNow", 3);
        Ropeway.Profile.getInfo.InstanceInfoPlayer!.levelsPlayer = 3;
        loader.loadLevels();
        // The new copy joins the parent at once while the old one waits for the end of the frame
        // to be destroyed, so both are children for a moment. gamemanager.Instance already means
        // the new one.
        Assert.Equal(2, loader.posLevels.Transform.ChildCount);
        Assert.NotSame(first, gamemanager.Instance);
        f.Frames(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, loader.posLevels.Transform.ChildCount);
        Assert.Equal("level3", loader.posLevels.Transform.GetChild(0).Name);
        Assert.True(loader.btnSkins.ActiveSelf);
    }

    [Fact]
    public void The_copy_stands_at_the_level_parent()
    {
        var loader = f.Scene(f.Levels(1));
        // The parent is moved before the first frame, since that frame creates the copy.
        loader.posLevels.Transform.Position = new System.Numerics.Vector3(0.5f, -1f, 0f);
        f.Frames(1);
        Assert.Equal(new System.Numerics.Vector3(0.5f, -1f, 0f), loader.posLevels.Transform.GetChild(0).Position);
    }

    /// <summary>
    /// The index is held within the authored levels at both ends: 26 would be index 25, past the
    /// last, and gives 24. The int.MinValue row matters because subtracting one first would wrap
    /// round to int.MaxValue and pick the last level instead of the first.
    /// </summary>
    [Theory]
    [InlineData(99, 24, "LEVEL 25")]
    [InlineData(26, 24, "LEVEL 25")]
    [InlineData(25, 24, "LEVEL 25")]
    [InlineData(-4, 0, "LEVEL 1")]
    [InlineData(int.MinValue, 0, "LEVEL 1")]
    [InlineData(int.MaxValue, 24, "LEVEL 25")]
    public void A_stored_level_past_the_authored_ones_plays_the_last_one(int storedLevel, int index, string title)
    {
        f.Prefs.SetInt("levelNow", storedLevel);
        var loader = f.Scene(f.Levels(25));
        f.Frames(2);
        Assert.Equal(index, loader.level);
        Assert.Equal(title, loader.txtLevels.Text);
        Assert.Equal("level" + (index + 1), gamemanager.Instance!.GameObject.Name);
        Assert.Equal(index + 1, gamemanager.Instance.levelNow); // the level state plays it under its own number
        Assert.Equal(storedLevel, f.Prefs.GetInt("levelNow")); // the stored progress is left as it is
    }

    /// <summary>
    /// Four backgrounds have indexes 0 to 3. A stored 9 shows 0 and not 9 modulo 4, which would be
    /// 1; likewise the advance from 9 to 10 starts again at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 9, 0, 9)]   // outside an advance: shown in range, store untouched
    [InlineData(5, -2, 0, -2)]
    [InlineData(11, 9, 0, 0)]  // an advance past the end wraps as usual
    public void A_stored_background_outside_the_list_shows_one_of_the_list(int storedLevel, int storedBg, int shown, int stored)
    {
        f.Prefs.SetInt("levelNow", storedLevel);
        f.Prefs.SetInt("indexBg", storedBg);
        f.Scene(f.Levels(25), backgrounds: 4);
        f.Frames(1);
        Assert.Equal(shown, f.BackgroundShown);
        Assert.Equal(stored, f.Prefs.GetInt("indexBg"));
    }

    [Fact]
    public void Skin_set_5_gives_the_level_the_fifth_sets_templates()
    {
        f.Prefs.SetInt("typeSkinNow", 5);
        var loader = f.Scene(f.Levels(1));
        f.Frames(2);
        // The level must hold the loader's own array, not one with equal contents.
        Assert.Same(loader.skinMario, gamemanager.Instance!.peoples);
        Assert.Same(loader.skinMarioJoint, gamemanager.Instance.peoplesJoint);
        Assert.Equal("skin5", gamemanager.Instance.peopleparent[0].Name);
    }

    /// <summary>
    /// The list has nine sets, numbered 0 to 8, so 9 is the first number past the end and -1 the
    /// first below it.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_skin_set_outside_the_list_keeps_the_levels_own_templates(int set)
    {
        f.Prefs.SetInt("typeSkinNow", set);
        var own = f.Person("own");
        f.Scene([f.Level(peoples: [own])]);
        f.Frames(2);
        Assert.Equal("own", gamemanager.Instance!.peopleparent[0].Name);
        Assert.Single(gamemanager.Instance.peoples);
    }

    [Fact]
    public void Skin_numbers_follow_the_skin_order_not_the_declaration_order()
    {
        var loader = f.Scene(f.Levels(1));
        f.Frames(1);
        // A saved skin number is a place in these lists, so moving an entry would give players a
        // different skin from the one they chose.
        Assert.Same(loader.skinsPeoples, loader.listSkins[0]);
        Assert.Same(loader.skinNoel, loader.listSkins[2]);
        Assert.Same(loader.skinsMarvel1, loader.listSkins[4]);
        Assert.Same(loader.skinsZooJoint, loader.listSkinsJoint[8]);
        Assert.Equal(9, loader.listSkins.Length);
        Assert.Equal(9, loader.listSkinsJoint.Length);
    }

    [Theory]
    [InlineData(0, true, true)]
    [InlineData(0, false, false)]
    [InlineData(2, true, false)] // other levels leave the hint as it is (hidden)
    public void The_first_levels_hint_follows_the_level_templates_flag(int storedLevel, bool flag, bool shown)
    {
        f.Prefs.SetInt("levelNow", storedLevel);
        // The flag is set on each of the three templates, so the last row shows that the level
        // index decides and not just the flag.
        var loader = f.Scene(f.Levels(3, i => f.Level(tutorialTouch: flag, name: "level" + (i + 1))));
        f.Frames(1);
        Assert.Equal(shown, loader.tutorial1.ActiveSelf);
    }

    [Fact]
    public void The_first_frame_loads_the_level_before_registering_and_the_level_finds_it_registered()
    {
        var level = f.Level();
        // The probe sits on the template. Loading copies it with the level, and the copy's records
        // are the ones to read.
        var probe = level.AddComponent(new RegistrationProbe());
        var loader = f.Scene([level]);
        f.Frames(2);
        var copy = gamemanager.Instance!.GetComponent<RegistrationProbe>()!;
        Assert.NotSame(probe, copy);
        // Level code must therefore not look for the loader in Awake; it can from Start on. The
        // profile is there at both times.
        Assert.Null(copy.LoaderAtCreation);
        Assert.Same(loader, copy.LoaderAtFirstFrame);
        Assert.NotNull(copy.ProfileAtCreation);
    }

    [Fact]
    public void The_banner_is_asked_for_once_per_start_of_the_scene()
    {
        var ads = new NullAdvertisingService();
        // The counting service must be in place before the scene's first frame, when the banner is
        // asked for.
        f.Game.Ads = ads;
        var loader = f.Scene(f.Levels(2));
        f.Frames(2);
        // This second load must leave the count at one.
        loader.loadLevels();
        f.Frames(2);
        Assert.Equal(1, ads.BannerRequests);
    }

    [Fact]
    public void The_gem_balance_is_shown_at_every_load()
    {
        f.Prefs.SetInt("pointGem", 40);
        var loader = f.Scene(f.Levels(2));
        f.Frames(1);
        Assert.Equal("40", loader.txtGemAll.Text);
        f.Prefs.SetInt("pointGem", 90);
        // The text follows within the loadLevels call, with no frame needed.
        Ropeway.Profile.getInfo.InstanceInfoPlayer!.gemPlayer = 90;
        loader.loadLevels();
        Assert.Equal("90", loader.txtGemAll.Text);
    }

    /// <summary>Records what was registered when the level copy was created and at its first frame.</summary>
    private sealed class RegistrationProbe : Behaviour
    {
        public LoadGameLevels? LoaderAtCreation;
        public LoadGameLevels? LoaderAtFirstFrame;
        public Ropeway.Profile.getInfo? ProfileAtCreation;

        /// <summary>
        /// Runs while the loader is still creating the copy, before the loader has registered
        /// itself.
        /// </summary>
        protected internal override void Awake()
        {
            LoaderAtCreation = LoadGameLevels.instanceLevels;
            ProfileAtCreation = Ropeway.Profile.getInfo.InstanceInfoPlayer;
        }

        protected internal override void Start() => LoaderAtFirstFrame = LoadGameLevels.instanceLevels;
    }
}
