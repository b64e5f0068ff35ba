/*
 * Plays the game through its real boot path with a simulated pointer and axes, to check when
 * teaching hints appear, how they go away and that they are remembered. Boot resets the static
 * state and starts a game on the test's own profile folder, so a second Boot acts as a restart
 * that keeps only what was saved. Press, Lift and Frames advance the game, while Card and Visible
 * read the outcome. One test uses LevelFixture instead, to build levels with authored hints.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Rope;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>The teaching cards and "HOLD TO SEND" in the shipped game, played by a finger.</summary>
[Collection("Game")]
public sealed class TeachingTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance for each case, so each one gets its own folder and no saved hint
    /// leaks into the next.
    /// </summary>
    private readonly string profile = Path.Combine(Path.GetTempPath(), "ropeway-teach-" + Guid.NewGuid().ToString("N"));

    public TeachingTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        // Tests that never boot a game leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(profile))
            Directory.Delete(profile, recursive: true);
    }

    /// <summary>
    /// The level counts from 1 and is stored before the game is created, so start-up reads it. Zero
    /// writes nothing, and a fresh profile then opens level 1.
    /// </summary>
    private Game Boot(int level)
    {
        GameStatics.Reset();
        if (level > 0)
            new PreferenceStore(profile).SetInt(StoredKeys.LevelNow, level);
        var game = GameBoot.Create(new BootOptions { ProfileFolder = profile, ContentFolder = RepoContent.Folder });
        Frames(game, 5);
        return game;
    }

    private static void Frames(Game game, int n)
    {
        for (var i = 0; i < n; i++)
            game.Tick(Frame);
    }

    /// <summary>
    /// One call is one frame with the finger down; calling it repeatedly holds or drags.
    /// </summary>
    private static void Press(Game game, Vector2 world)
    {
        game.Input.SetPointer(true, game.Camera.WorldToScreen(world));
        game.Tick(Frame);
    }

    /// <summary>
    /// The finger goes up where it last was, so the release is not also a move.
    /// </summary>
    private static void Lift(Game game)
    {
        game.Input.SetPointer(false, game.Input.PointerScreenPosition);
        game.Tick(Frame);
    }

    /// <summary>
    /// Gives null when no card is showing, which is what the tests assert after a dismissal.
    /// </summary>
    private static string? Card(Game game) => StateDump.Build(game)["hints"]!["card"]?["key"]?.GetValue<string>();

    /// <summary>
    /// A name that is not found counts as not visible.
    /// </summary>
    private static bool Visible(Game game, string name) => game.Find(name)?.ActiveInHierarchy ?? false;

    public static TheoryData<string> Dismissals => ["tap", "Submit", "Cancel"];

    [Theory]
    [MemberData(nameof(Dismissals))]
    public void The_first_turret_level_shows_its_card_until_dismissed_and_never_again(string how)
    {
        // This Game serves only to load the levels for inspection; the one being played is booted
        // below.
        var levels = GameContent.Load(new Game(), RepoContent.Folder).Levels;
        // FindIndex counts from 0 and Boot from 1, hence the added 1 here and the 1 taken off
        // again for CardsFor.
        var turretLevel = Array.FindIndex(levels, l => l.GetComponentInChildren<Ropeway.Hazards.gun>() != null) + 1;
        // The level's own line when it has one (it teaches the turret), else the turret's card.
        var expected = Assert.Single(LevelHints.CardsFor(levels, turretLevel - 1));
        Assert.Contains("turret", expected.Covers);
        var game = Boot(turretLevel);
        Assert.Equal(expected.Key, Card(game));
        Assert.True(Visible(game, "hintCard"));
        var texts = StateDump.Build(game)["texts"]!.ToJsonString();
        Assert.Contains(expected.Title, texts);
        // The card may break its line over two texts, so only the first word is looked for.
        Assert.Contains(expected.Line.Split(' ')[0], texts);

        // The card does not hold the level up: the turret's clock runs under it.
        Frames(game, 200);
        Assert.True(StateDump.Build(game)["hazards"]!["bullets"]!.GetValue<int>() > 0);
        Assert.Equal(expected.Key, Card(game));

        switch (how)
        {
            case "tap":
                Press(game, new Vector2(0f, 0f));
                Lift(game);
                break;
            default:
                // Here the case's name is the input axis itself. It is raised and then let go, so
                // the press does not stay held.
                game.Input.SetAxis(how, 1f);
                Frames(game, 2);
                game.Input.SetAxis(how, 0f);
                Frames(game, 1);
                break;
        }

        Assert.Null(Card(game));
        Assert.False(Visible(game, "hintCard"));
        // The seen mark is kept per kind of hazard, even if the card shown was the level's own
        // line.
        Assert.Equal(1, game.Prefs!.GetInt(StoredKeys.HintSeenPrefix + "turret"));
        Assert.Contains("turret", StateDump.Build(game)["hints"]!["seen"]!.AsArray().Select(n => n!.GetValue<string>()));

        var again = Boot(turretLevel);
        Assert.Null(Card(again));
        Assert.False(Visible(again, "hintCard"));
    }

    [Fact]
    public void Hold_to_send_shows_from_the_first_snap_on_level_one_until_the_first_person_goes()
    {
        var game = Boot(0);
        Assert.Null(Card(game)); // level 1 holds no hazard
        var handleGo = game.Find("handle")!;
        var handle = handleGo.GetComponent<playerscript>()!;
        var start = new Vector2(handleGo.Transform.Position.X, handleGo.Transform.Position.Y);
        Vector2[] route = [start, new(1.4f, -1.2f), new(1.6f, 1.2f)];
        for (var k = 1; k < route.Length; k++)
        {
            // Each leg takes 40 frames. Starting at 1 skips the point already reached, and step 40
            // lands exactly on the next one.
            for (var s = 1; s <= 40; s++)
            {
                Press(game, Vector2.Lerp(route[k - 1], route[k], s / 40f));
                Assert.False(Visible(game, "holdToSend"), "not before the snap");
            }
        }

        // The finger rests on the last point for 20 frames before lifting, so the handle is not
        // let go in mid-drag.
        for (var i = 0; i < 20; i++)
            Press(game, route[^1]);
        Lift(game);
        Assert.True(handle.reached);
        Frames(game, 30);
        Assert.True(Visible(game, "holdToSend"));
        Assert.True(StateDump.Build(game)["hints"]!["holdToSend"]!.GetValue<bool>());
        Assert.Contains("HOLD TO SEND", StateDump.Build(game)["texts"]!.ToJsonString());

        var gm = gamemanager.Instance!;
        // Each pass holds the finger for one frame. The line must be visible in every frame until
        // the count rises, and the frame in which it rises is excused.
        while (gm.spawnedno == 0)
        {
            Press(game, new Vector2(0f, -4.2f));
            Assert.True(gm.spawnedno > 0 || Visible(game, "holdToSend"), "shown until the first person goes");
        }

        // One more held frame lets the line react to the first person having gone.
        Press(game, new Vector2(0f, -4.2f));
        Assert.False(Visible(game, "holdToSend"));
        Assert.Equal(1, game.Prefs!.GetInt(StoredKeys.HintSeenPrefix + HoldToSend.Key));

        // Learnt once: a replay of level 1 snaps without the line.
        var again = Boot(1);
        var h2 = again.Find("handle")!.GetComponent<playerscript>()!;
        // Set directly instead of dragging the handle again, as only the hint's reaction matters
        // here.
        h2.reached = true;
        Frames(again, 10);
        Assert.False(Visible(again, "holdToSend"));
    }

    [Fact]
    public void Cards_of_levels_without_a_new_kind_never_show()
    {
        var levels = GameContent.Load(new Game(), RepoContent.Folder).Levels;
        // Level 1, at index 0, is left out; the test above covers it. The index found is turned
        // into a level number by adding 1.
        var quiet = Enumerable.Range(0, levels.Length).First(i => i > 0 && LevelHints.CardsFor(levels, i).Count == 0);
        var game = Boot(quiet + 1);
        Frames(game, 30);
        Assert.Null(Card(game));
        Assert.False(Visible(game, "hintCard"));
    }

    [Theory]
    [InlineData("Turrets fire every 3 s: send people between the shots", "Turrets fire every 3 s: send", "people between the shots")]
    [InlineData("Short line", "Short line", "")]
    public void A_long_line_breaks_at_the_space_nearest_its_middle(string line, string first, string second)
    {
        // The first example has 53 characters, so its middle is near 26. The spaces around it are
        // at 23 and 28, and 28 is nearer. A short line stays whole and leaves the second part
        // empty.
        Assert.Equal((first, second), HintCard.Wrap(line));
        Assert.Equal(line, (first + " " + second).Trim());
    }

    [Fact]
    public void Dismissing_an_authored_card_stores_the_kinds_it_stands_for()
    {
        using var fx = new LevelFixture();
        GameObject Spiked(string name)
        {
            var l = fx.Level(name: name);
            // The "enemy" tag on a child is enough for the level to count as having spikes, as the
            // stored list below shows.
            fx.Game.CreateTemplate("bar", l.Transform).Tag = "enemy";
            return l;
        }

        var first = Spiked("first");
        first.AddComponent(new LevelHint { text = "Go under the bar" });
        // Level 2 is the second in the list given to Start, the one with the authored line.
        fx.Prefs.SetInt(StoredKeys.LevelNow, 2);
        fx.Start([fx.Level(name: "plain"), first, Spiked("second")]);
        fx.Frames(2);
        Assert.Equal("level.first", HintCard.Instance!.Showing!.Key);
        Assert.Equal("Go under the bar", HintCard.Instance.line1.Text);
        fx.Game.Input.SetAxis("Submit", 1f);
        fx.Frames(1);
        Assert.Null(HintCard.Instance.Showing);
        // Both the card's own key and the kind it covers are stored; the kind is what keeps the
        // later spiked level quiet.
        Assert.Equal(["level.first", "spikes"], PlayerSettings.HintsSeen(fx.Prefs));

        // The next level with spikes teaches nothing new.
        getInfo.InstanceInfoPlayer!.levelsPlayer = 3;
        LoadGameLevels.instanceLevels!.loadLevels();
        fx.Frames(3);
        // The loader's index counts from 0, so player level 3 is index 2.
        Assert.Equal(2, LoadGameLevels.instanceLevels.level);
        // The level in play is a copy of its template, so the suffix is taken off before comparing
        // names.
        Assert.Equal("second", gamemanager.Instance!.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal));
        Assert.Null(HintCard.Instance.Showing);
    }

    [Fact]
    public void Esc_resumes_a_pause_opened_over_the_skin_collection_before_it_closes_the_collection()
    {
        var game = Boot(2);
        eventSkins.instanceEvenSkins!.showPopupSkins();
        Frames(game, 30);
        var popup = eventSkins.instanceEvenSkins.popupSkins!;
        Assert.True(popup.ActiveInHierarchy);
        PauseMenu.Instance!.Open();
        Frames(game, 2);
        Assert.Equal(0f, game.Time.TimeScale);

        // The axis returns to zero for a frame, so the next call counts as a new press.
        void Esc()
        {
            game.Input.SetAxis("Cancel", 1f);
            Frames(game, 1);
            game.Input.SetAxis("Cancel", 0f);
            Frames(game, 1);
        }

        Esc();
        Assert.False(PauseMenu.Instance.IsOpen);
        Assert.Equal(1f, game.Time.TimeScale);
        Assert.True(popup.ActiveInHierarchy);
        Esc();
        // Closing the collection takes time, so a second of frames passes before the check.
        Frames(game, 60);
        Assert.False(popup.ActiveInHierarchy);
    }
}
