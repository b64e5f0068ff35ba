/*
 * Checks the win and lose panels in a small PlayWorld: what they show on opening, which button the
 * win panel offers, and what a click on replay or retry does. Most tests store a level number
 * before the world is built, open a panel by its own method and read its texts and objects. The
 * click tests send a press and a release through the pointer and expect a new level object.
 * FindInactive and Find walk the object tree by name to reach objects inside hidden panels.
 */
using Ropeway.Profile;

namespace Ropeway.Tests.Ui;

[Collection("Game")]
public sealed class ResultPanelTests
{
    /// <summary>
    /// Default shapes are enough here, because the panels depend on the number of levels and not on
    /// their content.
    /// </summary>
    private static LevelShape[] Levels(int n) => [.. Enumerable.Range(0, n).Select(_ => new LevelShape())];

    [Fact]
    public void Both_panels_start_hidden_and_register_before_the_level_uses_them()
    {
        using var w = new PlayWorld();
        Assert.NotNull(w.Win);
        Assert.NotNull(w.Lose);
        Assert.False(w.Win.gameWinPanel.ActiveSelf);
        Assert.False(w.Lose.gamePanelLose.ActiveSelf);
        Assert.Equal(3, w.Level.peopleparent.Count);
    }

    /// <summary>
    /// The shown number is the stored one held between 1 and the 12 levels of this world: 0 and -2
    /// become 1, and 15 becomes 12.
    /// </summary>
    [Theory]
    [InlineData(0, "LEVEL 1")]
    [InlineData(1, "LEVEL 1")]
    [InlineData(7, "LEVEL 7")]
    [InlineData(12, "LEVEL 12")]
    [InlineData(15, "LEVEL 12")] // past the authored levels the last one is played, and shown
    [InlineData(-2, "LEVEL 1")]
    public void Both_panels_show_the_stored_level_a_fresh_profile_as_level_1(int stored, string line)
    {
        using var w = new PlayWorld(Levels(12), s => s.SetInt(StoredKeys.LevelNow, stored));
        w.Win.activeTruePanelWin();
        w.Lose.activeTruePanelLose();
        Assert.Equal(line, w.Win.txtLevel.Text);
        Assert.Equal(line, w.Lose.txtLevel.Text);
        Assert.True(w.Win.gameWinPanel.ActiveInHierarchy);
        Assert.True(w.Lose.gamePanelLose.ActiveInHierarchy);
    }

    /// <summary>
    /// The next button needs the stored number to be below the level count, and play again takes
    /// its place otherwise. With a single level a stored 0 still offers next, while a stored 1 does
    /// not, although both are displayed as LEVEL 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, 5, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    public void The_next_button_shows_only_while_a_level_is_left(int levels, int stored, bool shown)
    {
        using var w = new PlayWorld(Levels(levels), s => s.SetInt(StoredKeys.LevelNow, stored));
        w.Win.activeTruePanelWin();
        Assert.Equal(shown, w.Win.btnNextLevel.ActiveSelf);
        Assert.Equal(!shown, w.Win.btnPlayAgain!.ActiveSelf);
    }

    [Fact]
    public void Past_the_last_level_play_again_replays_it_through_the_pointer_and_pays_nothing()
    {
        // Both stored numbers stand at 2 in a world of two levels, so the win panel offers play
        // again and not next.
        using var w = new PlayWorld(Levels(2), s =>
        {
            s.SetInt(StoredKeys.LevelNow, 2);
            s.SetInt(StoredKeys.LeverPlayed, 2);
        });
        w.Win.activeTruePanelWin();
        w.Tick();
        var again = FindInactive(w, "btnReplay")!.GetComponent<UIButton>()!;
        Assert.True(again.GameObject.ActiveInHierarchy);
        var levelBefore = w.Level;
        var gems = w.Profile.gemPlayer;
        // A click needs a press and a release in separate frames here, at the button's place
        // converted from canvas to screen.
        var screen = w.Game.Ui.CanvasToScreen(again.CanvasPosition);
        w.Game.Input.SetPointer(true, screen);
        w.Tick();
        w.Game.Input.SetPointer(false, screen);
        // The second frame gives the replayed level its first one, in which it hides the win
        // panel.
        w.Tick(2);
        Assert.Equal(1, again.ClickCount);
        // The level number stays at 2, so the replay shows only in the new level object.
        Assert.NotSame(levelBefore, w.Level);
        Assert.Equal(2, w.Profile.levelsPlayer);
        Assert.Equal(gems, w.Profile.gemPlayer);
        Assert.False(w.Win.gameWinPanel.ActiveSelf, "the replayed level hides the panel at its first frame");
    }

    [Fact]
    public void Opening_again_replays_the_burst_and_rereads_the_profile()
    {
        using var w = new PlayWorld(Levels(3));
        w.Win.activeTruePanelWin();
        // Counts the live pieces right after opening; no frame passes in this test, so none of
        // them can expire before the second count.
        var burst = w.Game.Particles.Count;
        Assert.True(burst > w.Win.particleWin.BurstCount, "the side bursts among the children play too");
        Assert.True(w.Win.btnNextLevel.ActiveSelf);

        w.Win.activeFalsePanelWin();
        Assert.False(w.Win.gameWinPanel.ActiveSelf);
        Assert.True(w.Win.btnNextLevel.ActiveSelf, "closing leaves the button as it was");

        // The level changes while the panel is closed, so the next opening must read the profile
        // afresh: 3 of 3 leaves no next level.
        w.Profile.levelsPlayer = 3;
        w.Win.activeTruePanelWin();
        // The first burst is still alive, so a second full one doubles the count.
        Assert.Equal(2 * burst, w.Game.Particles.Count);
        Assert.Equal("LEVEL 3", w.Win.txtLevel.Text);
        Assert.False(w.Win.btnNextLevel.ActiveSelf);
    }

    [Fact]
    public void The_win_panel_never_writes_the_gem_line()
    {
        using var w = new PlayWorld();
        // A marker text is put in beforehand; if opening or closing the panel wrote the line, it
        // would be gone.
        w.Win.txtGemWin.Text = "+50";
        w.Win.activeTruePanelWin();
        w.Win.activeFalsePanelWin();
        Assert.Equal("+50", w.Win.txtGemWin.Text);
    }

    [Fact]
    public void The_buttons_are_named_for_scripts_and_clicked_through_the_pointer()
    {
        using var w = new PlayWorld(Levels(2));
        w.Lose.activeTruePanelLose();
        w.Tick();
        var retry = w.Game.Find("btnRetry")!.GetComponent<UIButton>()!;
        var screen = w.Game.Ui.CanvasToScreen(retry.CanvasPosition);
        // Kept for comparison, since a retry replaces the level object.
        var levelBefore = w.Level;
        w.Game.Input.SetPointer(true, screen);
        w.Tick();
        w.Game.Input.SetPointer(false, screen);
        w.Tick(2);
        Assert.Equal(1, retry.ClickCount);
        Assert.NotSame(levelBefore, w.Level);
        Assert.False(w.Lose.gamePanelLose.ActiveSelf, "the retried level hides the panel at its first frame");
        // The win panel is closed at this point, so its button is also looked for by walking the
        // tree, which does not ask whether an object is active.
        Assert.NotNull(w.Game.Find("btnNextLevel") ?? FindInactive(w, "btnNextLevel"));
        Assert.NotNull(FindInactive(w, "btnX2Gem"));
    }

    /// <summary>
    /// Tries each root in turn and returns the first match, or null if no object has the name.
    /// </summary>
    private static GameObject? FindInactive(PlayWorld w, string name)
    {
        foreach (var r in w.Game.Roots)
        {
            var hit = Find(r, name);
            if (hit != null)
                return hit;
        }

        return null;
    }

    /// <summary>
    /// Depth first, the object itself before its children, so with duplicate names the one met
    /// first wins.
    /// </summary>
    private static GameObject? Find(GameObject go, string name)
    {
        if (go.Name == name)
            return go;
        foreach (var c in go.Transform.Children)
        {
            var hit = Find(c.GameObject, name);
            if (hit != null)
                return hit;
        }

        return null;
    }
}
