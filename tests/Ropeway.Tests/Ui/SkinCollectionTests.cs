/*
 * Plays through the skin collection in the real levels scene: opening and closing the popup,
 * buying a random locked set for 500 gems, and choosing an unlocked one. ShellRig builds the scene
 * and clicks its widgets, and Gems prepares the stored balance and unlocks before the scene
 * starts. The results are then compared across the preference store, the profile, the popup's list
 * of locked sets and the level. Many checks depend on frame counts at 60 a second, because the
 * panel, the highlight and the level reload take time.
 */
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class SkinCollectionTests
{
    /// <summary>
    /// Returns an action that the rig runs on the store before the level starts, so the scene loads
    /// these values as an existing profile. A set counts as unlocked when its state is not 0.
    /// </summary>
    private static Action<PreferenceStore> Gems(int n, params int[] unlocked) => s =>
    {
        s.SetInt(StoredKeys.PointGem, n);
        foreach (var k in unlocked)
            s.SetInt(StoredKeys.StateSkin(k), 1);
    };

    [Fact]
    public void A_fresh_profile_shows_set_0_chosen_and_every_other_set_locked()
    {
        using var r = new ShellRig();
        Assert.False(r.Skins.popupSkins!.ActiveSelf);
        // The popup object is switched on and off, while its first child is the part that is
        // scaled.
        var panel = r.Skins.popupSkins.Transform.GetChild(0);
        r.Click("btnSkins");
        var largest = 0f;
        // Sampled every frame, since the overshoot is over by the time the panel rests at 0.9 and
        // a single look at the end would miss it.
        for (var i = 0; i < 45; i++)
        {
            r.Frames(1);
            largest = MathF.Max(largest, panel.LocalScale.X);
        }

        Assert.True(r.Skins.popupSkins.ActiveSelf);
        Assert.Equal(0.9f, panel.LocalScale.X, 4);
        Assert.True(largest > 0.92f, $"the back-out ease passes 0.9 before settling (largest {largest})");
        // The list holds the numbers of the locked sets; set 0 is never in it.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], r.Skins.arrListStateSkins);
        Assert.Same(r.Skins.sprSelected, r.Background(0));
        Assert.True(r.EntryButton(0).Interactable);
        Assert.False(r.Lock(0).ActiveSelf);
        for (var n = 1; n < 9; n++)
        {
            Assert.Same(r.Skins.sprUnSelect, r.Background(n));
            Assert.False(r.EntryButton(n).Interactable);
            Assert.True(r.Lock(n).ActiveSelf);
        }

        // One log entry for each of the eight locked sets.
        Assert.Equal(8, r.Game.Log.Count("0stateSkin"));
    }

    /// <summary>
    /// 499 is one gem short, 500 is the exact price and leaves 0, and 730 leaves 230.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(730, true)]
    public void The_random_unlock_costs_500_and_is_refused_below(int balance, bool unlocks)
    {
        using var r = new ShellRig(Gems(balance));
        r.OpenSkins();
        Assert.Equal(unlocks, r.UnlockButton.Interactable);
        Assert.Equal(!unlocks, r.UnlockShort.ActiveSelf);
        Assert.Equal(unlocks, r.Skins.isGemUnlockSkins);

        // Clicked in the refused case too, to show that the disabled button takes no gems.
        r.Click(r.UnlockButton);
        var opened = Enumerable.Range(1, 8).Where(n => r.Prefs.GetInt(StoredKeys.StateSkin(n)) != 0).ToList();
        Assert.Equal(unlocks ? 1 : 0, opened.Count);
        Assert.Equal(unlocks ? balance - 500 : balance, r.Prefs.GetInt(StoredKeys.PointGem));
        // The balance lives in the store, in the profile and in the text on screen, and all three
        // must agree after a purchase.
        Assert.Equal(r.Prefs.GetInt(StoredKeys.PointGem), r.Profile.gemPlayer);
        Assert.Equal(r.Profile.gemPlayer.ToString(System.Globalization.CultureInfo.InvariantCulture), LoadGameLevels.instanceLevels!.txtGemAll.Text);
        Assert.False(r.Prefs.HasKey(StoredKeys.TypeSkinNow)); // unlocking chooses nothing
        if (!unlocks)
            return;
        // The pick is random, so the number is found from the store and not assumed.
        var n = opened[0];
        Assert.False(r.Lock(n).ActiveSelf);
        Assert.True(r.EntryButton(n).Interactable);
        Assert.DoesNotContain(n, r.Skins.arrListStateSkins);
        Assert.Equal(1, r.Game.Log.Count("1stateSkin"));
        // The highlight sits under the entry's other parts; the balance left is below the price again.
        Assert.Same(r.Skins.hightlightInstantiate, r.Entry(n).GetChild(0).GameObject);
        Assert.False(r.UnlockButton.Interactable);
        Assert.True(r.UnlockShort.ActiveSelf);
    }

    [Fact]
    public void The_highlight_blocks_a_second_unlock_until_it_is_gone()
    {
        // 2000 gems pay for four unlocks, so a refusal here cannot come from the balance.
        using var r = new ShellRig(Gems(2000));
        r.OpenSkins();
        r.Click(r.UnlockButton);
        var highlight = r.Skins.hightlightInstantiate!;
        r.Click(r.UnlockButton); // within 1.5 s
        Assert.Equal(1500, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal(7, r.Skins.arrListStateSkins.Count);
        Assert.False(r.Skins.isOpenRandom);

        // 90 frames are the 1.5 s the highlight lasts; its end opens the next draw.
        r.Frames(90);
        Assert.True(highlight.IsDestroyed);
        Assert.True(r.Skins.isOpenRandom);
        r.Click(r.UnlockButton);
        Assert.Equal(1000, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Equal(6, r.Skins.arrListStateSkins.Count);
    }

    [Fact]
    public void Each_set_unlocks_once_the_last_locked_one_is_always_picked_and_with_none_left_nothing_is_taken()
    {
        // Seven sets are stored as unlocked, so the random draw has only 6 to pick from and the
        // result is certain.
        using var r = new ShellRig(Gems(100_000, 1, 2, 3, 4, 5, 7, 8));
        r.OpenSkins();
        Assert.Equal([6], r.Skins.arrListStateSkins);
        r.Click(r.UnlockButton);
        Assert.Equal(1, r.Prefs.GetInt(StoredKeys.StateSkin(6)));
        Assert.Equal(99_500, r.Prefs.GetInt(StoredKeys.PointGem));
        Assert.Empty(r.Skins.arrListStateSkins);

        // Longer than the highlight's 1.5 s, so the next click is refused for lack of locked sets
        // and not because a highlight is still there.
        r.Frames(95);
        var last = r.Skins.hightlightInstantiate!;
        r.Click(r.UnlockButton);
        Assert.Equal(99_500, r.Prefs.GetInt(StoredKeys.PointGem));
        // The field still refers to the old, destroyed highlight, which shows that no new one was
        // made.
        Assert.Same(last, r.Skins.hightlightInstantiate);
        Assert.True(last.IsDestroyed);
    }

    [Fact]
    public void Every_locked_set_is_drawn_at_most_once_across_unlocks()
    {
        // Exactly eight unlocks at 500 each, so the balance must end at 0.
        using var r = new ShellRig(Gems(4000));
        r.OpenSkins();
        var order = new List<int>();
        for (var k = 0; k < 8; k++)
        {
            var before = r.Skins.arrListStateSkins.ToList();
            r.Click(r.UnlockButton);
            // The set that left the list is the one drawn. Single throws if a click removed none
            // or more than one.
            order.Add(before.Except(r.Skins.arrListStateSkins).Single());
            r.Frames(92);
        }

        // Sorted, the draws must be exactly 1 to 8, which rules out both a repeat and a gap.
        Assert.Equal(Enumerable.Range(1, 8), order.Order());
        Assert.Equal(0, r.Prefs.GetInt(StoredKeys.PointGem));
    }

    [Fact]
    public void A_locked_set_cannot_be_chosen()
    {
        using var r = new ShellRig();
        r.OpenSkins();
        var level = r.Level;
        r.Click(r.EntryButton(3));
        // As many frames as a valid choice needs to replace the level, so the same level
        // afterwards means that no reload was started.
        r.Frames(3);
        Assert.False(r.Prefs.HasKey(StoredKeys.TypeSkinNow));
        Assert.Same(level, r.Level);
        Assert.Same(r.Skins.sprUnSelect, r.Background(3));
    }

    [Fact]
    public void A_choice_is_stored_at_once_and_the_level_comes_again_with_that_set_as_its_crowd()
    {
        using var r = new ShellRig(Gems(0, 3));
        r.OpenSkins();
        var level = r.Level;
        r.Click(r.EntryButton(3));
        Assert.Equal(3, r.Prefs.GetInt(StoredKeys.TypeSkinNow));
        Assert.Equal(3, r.Profile.skinUsing);
        // A second store on the same folder can only know the value if it was already written out.
        Assert.Equal(3, new PreferenceStore(r.Fixture.Folder).GetInt(StoredKeys.TypeSkinNow)); // on the disk already
        Assert.Same(r.Skins.sprSelected, r.Background(3));
        Assert.Same(r.Skins.sprUnSelect, r.Background(0));

        // The level is replaced a few frames after the click, not within it.
        r.Frames(3);
        Assert.NotSame(level, r.Level);
        Assert.Same(LoadGameLevels.instanceLevels!.listSkins[3], r.Level.peoples);
        // Checked first because Assert.All would pass on an empty crowd.
        Assert.NotEmpty(r.Level.peopleparent);
        Assert.All(r.Level.peopleparent, p => Assert.Equal("skin3", p.Name));
    }

    [Fact]
    public void The_close_button_and_Esc_shrink_the_panel_and_hide_the_popup_after_0_7_s()
    {
        using var r = new ShellRig();
        r.OpenSkins();
        var panel = r.Skins.popupSkins!.Transform.GetChild(0);
        r.Click("btnCloseSkins");
        // With the two frames of the click this makes 40, about 0.67 s, just short of the 0.7 s;
        // the four after it bring it to about 0.73 s.
        r.Frames(38);
        Assert.True(r.Skins.popupSkins.ActiveSelf, "still closing");
        r.Frames(4);
        Assert.False(r.Skins.popupSkins.ActiveSelf);
        Assert.Equal(0f, panel.LocalScale.X, 4);

        // Opening again also shows that a closed popup can be reused, its panel growing back from
        // zero.
        r.OpenSkins();
        Assert.True(r.Skins.popupSkins.ActiveSelf);
        r.Game.Input.SetAxis("Cancel", 1f);
        r.Frames(1);
        r.Game.Input.SetAxis("Cancel", 0f);
        r.Frames(45);
        Assert.False(r.Skins.popupSkins.ActiveSelf);
    }

    [Fact]
    public void Esc_under_an_advert_card_leaves_the_collection_open_and_a_press_held_over_the_card_does_not_act_after_it()
    {
        using var r = new ShellRig();
        r.OpenSkins();
        r.Click("btnFreeGems");
        Assert.Equal(HouseAdKind.Rewarded, r.Ads.Showing);
        r.Game.Input.SetAxis("Cancel", 1f);
        r.Frames(1);
        r.Game.Input.SetAxis("Cancel", 0f);
        // Long enough for the closing to finish, so a popup that is still active never began to
        // close.
        r.Frames(45);
        Assert.True(r.Skins.popupSkins!.ActiveSelf, "Esc reached the collection under the advert");

        // Held while the card closes: the key was pressed for the card, not for the collection.
        r.Game.Input.SetAxis("Cancel", 1f);
        r.WatchAndClose();
        r.Frames(45);
        r.Game.Input.SetAxis("Cancel", 0f);
        // The released axis needs frames of its own, so that the next press counts as new.
        r.Frames(2);
        Assert.True(r.Skins.popupSkins.ActiveSelf);

        // A fresh press with no card showing must close the popup, which proves that Esc was only
        // held off and not lost.
        r.Game.Input.SetAxis("Cancel", 1f);
        r.Frames(1);
        r.Game.Input.SetAxis("Cancel", 0f);
        r.Frames(45);
        Assert.False(r.Skins.popupSkins.ActiveSelf);
    }
}
