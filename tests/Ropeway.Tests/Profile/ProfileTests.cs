/*
 * Checks how getInfo copies stored preferences into its fields and when it becomes reachable
 * through InstanceInfoPlayer. AddProfile puts one into the fixture's game: values stored before
 * that call must show up at once, and values stored after it must not until the component is
 * enabled again. The scene tests then check that the loader and the level find the profile
 * registered in time.
 */
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Profile;

[Collection("Game")]
public sealed class ProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's stored
    /// values.
    /// </summary>
    private readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    private getInfo AddProfile()
    {
        var go = f.Game.CreateObject("profile");
        return go.AddComponent<getInfo>();
    }

    [Fact]
    public void A_fresh_install_reads_zero_everywhere_and_stores_nothing()
    {
        var p = AddProfile();
        f.Frames(1);
        Assert.Equal([0, 0, 0, 0, 0, 0], new[] { p.levelsPlayer, p.levelsPlayed, p.indexBg, p.gemPlayer, p.skinUsing, p.isMuteSound });
        // Reading a missing key must give zero without creating it.
        Assert.Empty(f.Prefs.Values);
    }

    [Fact]
    public void Each_field_is_loaded_from_its_own_key()
    {
        // Distinct values: a swapped key shows up as a wrong field.
        f.Prefs.SetInt("levelNow", 11);
        f.Prefs.SetInt("leverPlayed", 22);
        f.Prefs.SetInt("indexBg", 33);
        f.Prefs.SetInt("pointGem", 44);
        f.Prefs.SetInt("typeSkinNow", 55);
        f.Prefs.SetInt("muteSound", 66);
        var p = AddProfile();
        Assert.Equal([11, 22, 33, 44, 55, 66], new[] { p.levelsPlayer, p.levelsPlayed, p.indexBg, p.gemPlayer, p.skinUsing, p.isMuteSound });
    }

    [Fact]
    public void It_loads_when_created_and_registers_only_at_its_first_frame()
    {
        f.Prefs.SetInt("pointGem", 120);
        var p = AddProfile();
        Assert.Equal(120, p.gemPlayer);
        // The fields are loaded inside AddComponent, but code that goes through the static
        // instance has to wait a frame.
        Assert.Null(getInfo.InstanceInfoPlayer);
        f.Frames(1);
        Assert.Same(p, getInfo.InstanceInfoPlayer);
    }

    [Fact]
    public void Enabling_it_again_reloads_from_the_store()
    {
        var p = AddProfile();
        f.Frames(1);
        f.Prefs.SetInt("pointGem", 77);
        f.Prefs.SetInt("muteSound", 1);
        // The fields are copies, so a write to the store alone leaves them stale.
        Assert.Equal(0, p.gemPlayer);
        p.Enabled = false;
        p.Enabled = true;
        Assert.Equal(77, p.gemPlayer);
        Assert.Equal(1, p.isMuteSound);
    }

    /// <summary>
    /// These names are the keys in saved profiles; another spelling would no longer find a player's
    /// unlocked skins.
    /// </summary>
    [Theory]
    [InlineData(1, "stateSkin1")]
    [InlineData(4, "stateSkin4")]
    [InlineData(8, "stateSkin8")]
    public void Skin_unlock_keys_have_no_separator(int set, string key) => Assert.Equal(key, StoredKeys.StateSkin(set));

    [Fact]
    public void The_levels_scene_registers_the_profile_before_the_loader_and_the_level_read_it()
    {
        f.Prefs.SetInt("levelNow", 2);
        f.Prefs.SetInt("pointGem", 35);
        var loader = f.Scene(f.Levels(3));
        f.Frames(1);
        // The loader's first frame read the profile: it copied level 2 and shows the balance.
        Assert.NotNull(getInfo.InstanceInfoPlayer);
        // The stored level counts from 1 and the loader's from 0, so 2 becomes 1.
        Assert.Equal(1, loader.level);
        Assert.Equal("35", loader.txtGemAll.Text);
        f.Frames(1);
        Assert.Equal(2, gamemanager.Instance!.levelNow);
    }

    [Fact]
    public void A_fresh_install_plays_the_first_level_as_level_1()
    {
        var loader = f.Scene(f.Levels(3));
        f.Frames(2);
        // A stored 0 means nothing was played yet; it leads to index 0, which is shown and kept as
        // level 1.
        Assert.Equal(0, loader.level);
        Assert.Equal("LEVEL 1", loader.txtLevels.Text);
        Assert.Equal(1, gamemanager.Instance!.levelNow);
        Assert.Equal("level1", gamemanager.Instance.GameObject.Name);
    }

    [Fact]
    public void Without_a_preference_store_the_profile_says_so()
    {
        // A new Game has no store attached, and the failure comes out of AddComponent itself.
        var bare = new Game().CreateObject("profile");
        var e = Assert.Throws<InvalidOperationException>(() => bare.AddComponent<getInfo>());
        Assert.Contains("preference store", e.Message);
    }
}
