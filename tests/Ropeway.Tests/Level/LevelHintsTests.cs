/*
 * Checks which hint cards LevelHints gives for a level, which depends on the level's place in the
 * list as well as on what it holds. Two tests load the shipped levels and compare the cards with
 * hazards found independently, or with the same levels in another order. The others build small
 * levels through the fixture and pin down kind detection, authored lines, keys already seen and
 * the refusal of faulty text. KindsOf looks at one level, CardsFor places cards over a whole list,
 * and CardsToShow also asks what the player has seen. The last test goes through level files on
 * disk.
 */
using Ropeway.Level;
using Ropeway.Hazards;

namespace Ropeway.Tests.Level;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the game keeps
/// its current level and loader in static fields.
/// </summary>
[Collection("Game")]
public sealed class LevelHintsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// fixture and Dispose ends it.
    /// </summary>
    private readonly LevelFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Loads the content afresh on each call, so a test may reorder the array without touching
    /// another's. The array order is the playing order that CardsFor indexes.
    /// </summary>
    private static GameObject[] Shipped() => GameContent.Load(new Game(), RepoContent.Folder).Levels;

    // Where each kind's card belongs, told from the level files without the code under test.
    public static TheoryData<string, string> KindsByComponent() => new()
    {
        { "turret", "gun" },
        { "laser", "steady laser" },
        { "blinkingLaser", "blinking laser" },
        { "walker", "patrol" },
        { "saw", "movefront" },
        { "ring", "moveIment" },
        { "bomb", "bomb" },
    };

    /// <summary>
    /// Searches the whole level tree, root included, without asking LevelHints, so that a mistake
    /// there cannot hide itself. The two laser kinds share one component and differ only by its
    /// flag. An unknown name throws, so a mistyped row fails instead of counting as "not found".
    /// </summary>
    private static bool Holds(GameObject level, string what)
    {
        var found = new List<Behaviour>();
        level.GetComponentsInChildren(found);
        // A bomb is told by its tag and not by a component, so the objects themselves are
        // collected as well.
        var tagged = new List<Transform>();
        void Walk(Transform t)
        {
            tagged.Add(t);
            foreach (var c in t.Children)
                Walk(c);
        }

        Walk(level.Transform);
        return what switch
        {
            "gun" => found.OfType<gun>().Any(),
            "steady laser" => found.OfType<laser>().Any(l => !l.isSeclectHideLazer),
            "blinking laser" => found.OfType<laser>().Any(l => l.isSeclectHideLazer),
            "patrol" => found.OfType<patrol>().Any(),
            "movefront" => found.OfType<movefront>().Any(),
            "moveIment" => found.OfType<moveIment>().Any(),
            "bomb" => tagged.Any(t => t.GameObject.Tag == "bomb"),
            _ => throw new ArgumentException(what),
        };
    }

    [Theory]
    [MemberData(nameof(KindsByComponent))]
    public void The_first_shipped_level_holding_a_hazard_carries_its_card_and_no_other_level_does(string kind, string what)
    {
        // One array serves both the search and the cards, so the indexes on the two sides mean the
        // same level.
        var levels = Shipped();
        var first = Array.FindIndex(levels, l => Holds(l, what));
        Assert.True(first >= 0, $"no shipped level holds {what}");
        // A card teaches the kinds it covers: a computed card its own, an authored line those its level brings.
        var carriers = Enumerable.Range(0, levels.Length).Where(i => LevelHints.CardsFor(levels, i).Any(c => c.Covers.Contains(kind))).ToArray();
        // Comparing the whole list of carriers catches a missing card, a card on the wrong level
        // and a card repeated on a later level.
        Assert.Equal([first], carriers);
    }

    [Fact]
    public void Reordering_the_levels_moves_each_card_to_the_new_first_level_of_its_kind()
    {
        var levels = Shipped();
        // The third order sorts by a hash bucket, then by name within the bucket. .NET seeds
        // string hashes per process, so this order can differ between runs; the checks below must
        // hold for any order.
        var orders = new[] { levels, levels.Reverse().ToArray(), levels.OrderBy(l => l.Name.GetHashCode(StringComparison.Ordinal) % 7).ThenBy(l => l.Name, StringComparer.Ordinal).ToArray() };
        // The set of kinds does not depend on the order, so it is gathered once and serves as the
        // expected total for each order.
        var kinds = levels.SelectMany(LevelHints.KindsOf).Distinct().ToHashSet();
        Assert.True(kinds.Count >= 10, "the shipped levels teach ten kinds at least: " + string.Join(", ", kinds));
        foreach (var order in orders)
        {
            var shown = new List<string>();
            for (var i = 0; i < order.Length; i++)
            {
                foreach (var card in LevelHints.CardsFor(order, i))
                {
                    // Each card stands on a level that holds the kinds it covers, and no earlier level holds them.
                    foreach (var kind in card.Covers)
                    {
                        Assert.Contains(kind, LevelHints.KindsOf(order[i]));
                        Assert.DoesNotContain(kind, order.Take(i).SelectMany(LevelHints.KindsOf));
                    }

                    Assert.False(string.IsNullOrWhiteSpace(card.Line));
                    shown.AddRange(card.Covers);
                }
            }

            // Shown is a list and not a set, so a kind taught twice fails here just as a kind
            // never taught does.
            Assert.Equal(kinds.Order(), shown.Order());
        }
    }

    [Fact]
    public void Kinds_follow_what_the_hazards_are_made_of()
    {
        // Each level holds one hazard, so an extra kind in a result shows that a rule matched too
        // much. The "enemy" tag alone gives spikes, movecross alone gives movingBar, and both on
        // one object give slidingSaw.
        var spikes = fx.Level(name: "spikes");
        fx.Game.CreateTemplate("bar", spikes.Transform).Tag = "enemy";
        var turret = fx.Level(name: "turret");
        var gunGo = fx.Game.CreateTemplate("turret", turret.Transform);
        gunGo.AddComponent(new gun());
        fx.Game.CreateTemplate("shot", gunGo.Transform).Tag = "enemy"; // the shot template is no spike bar
        var bar = fx.Level(name: "bar");
        fx.Game.CreateTemplate("bar", bar.Transform).AddComponent(new movecross());
        var saw = fx.Level(name: "saw");
        var sawGo = fx.Game.CreateTemplate("saw", saw.Transform);
        sawGo.Tag = "enemy";
        sawGo.AddComponent(new movecross());
        var waiting = fx.Level(name: "waiting", waitingPoints: [new(0f, 0f, 0f)]);

        Assert.Equal(["spikes"], LevelHints.KindsOf(spikes));
        Assert.Equal(["turret"], LevelHints.KindsOf(turret));
        Assert.Equal(["movingBar"], LevelHints.KindsOf(bar));
        Assert.Equal(["slidingSaw"], LevelHints.KindsOf(saw));
        Assert.Equal(["waiting"], LevelHints.KindsOf(waiting));
        Assert.Empty(LevelHints.KindsOf(fx.Level(name: "plain")));
    }

    [Fact]
    public void An_authored_hint_replaces_the_levels_cards_and_is_kept_by_the_levels_name()
    {
        var plain = fx.Level(name: "first");
        var turret = fx.Level(name: "level07");
        // The spaces around the text are there to be trimmed: the card below carries the line
        // without them.
        turret.AddComponent(new LevelHint { text = "  Count to three between shots  " });
        fx.Game.CreateTemplate("turret", turret.Transform).AddComponent(new gun());
        var card = Assert.Single(LevelHints.CardsFor([plain, turret], 1));
        // The key is "level." plus the level's name, not its index, so what a player has seen
        // stays valid when levels are reordered. The turret is still listed as covered although no
        // computed turret card appears.
        Assert.Equal(new HintCardText("level.level07", "TIP", "Count to three between shots", ["turret"]), card);
        Assert.Empty(LevelHints.CardsFor([plain, turret], 0));
        // Index 2 is one past the end of the two levels and gives no cards instead of throwing.
        Assert.Empty(LevelHints.CardsFor([plain, turret], 2));
    }

    // Levels: 0 plain, 1 spikes, 2 spikes with an authored line, 3 spikes and a turret.
    [Theory]
    [InlineData(1, "", "spikes")]
    [InlineData(3, "", "spikes turret")]
    [InlineData(3, "spikes", "turret")]
    [InlineData(3, "spikes turret", "")]
    [InlineData(2, "", "level.b")]
    [InlineData(2, "level.b", "")]
    [InlineData(2, "spikes", "level.b")]
    [InlineData(0, "", "")]
    public void Each_kind_unseen_is_taught_on_the_first_level_played_that_holds_it(int index, string seen, string expected)
    {
        // Tagging a child "enemy" is enough to make the level hold the kind spikes.
        GameObject Spiked(string name)
        {
            var l = fx.Level(name: name);
            fx.Game.CreateTemplate("bar", l.Transform).Tag = "enemy";
            return l;
        }

        var authored = Spiked("b");
        authored.AddComponent(new LevelHint { text = "Mind the bar" });
        var both = Spiked("c");
        fx.Game.CreateTemplate("turret", both.Transform).AddComponent(new gun());
        // The order must match the indexes in the rows. At index 3 with nothing seen, spikes are
        // taught although levels 1 and 2 hold them too; with "spikes" seen, only turret is left.
        GameObject[] levels = [fx.Level(name: "plain"), Spiked("a"), authored, both];
        var known = seen.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var cards = LevelHints.CardsToShow(levels, index, known.Contains);
        // A computed card's key is its kind, so one list of words can name both sorts of card. An
        // empty expected string splits into no words and so demands no cards.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), cards.Select(c => c.Key));
        // An authored card stands for the unseen kinds of its level.
        if (expected == "level.b")
            Assert.Equal(known.Contains("spikes") ? [] : ["spikes"], cards[0].Covers);
    }

    [Theory]
    [InlineData("", "needs a line of text")]
    [InlineData("   ", "needs a line of text")]
    [InlineData("two\nlines", "one line, without line breaks")]
    [InlineData("LONG", "at most 90 characters, got 91")]
    public void A_faulty_authored_hint_is_refused_naming_the_file_the_object_and_the_field(string text, string expected)
    {
        var level = fx.Level(name: "level05");
        // LONG stands for 91 letters, one more than the 90 allowed, because an attribute argument
        // must be a constant.
        level.AddComponent(new LevelHint { text = text == "LONG" ? new string('a', 91) : text });
        var e = Assert.Throws<ContentException>(() => LevelHint.Check(level, "content/levels/level05.json"));
        Assert.Equal($"content/levels/level05.json: object \"level05\", component \"LevelHint\", field \"text\": {expected}", e.Message);
    }

    [Fact]
    public void An_authored_hint_in_a_level_file_is_read_and_checked_with_the_level()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ropeway-hint-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = RepoContent.CopyTo(dir);
            var file = Path.Combine(content, "levels", "level03.json");
            var json = File.ReadAllText(file);
            // The offset just after the opening bracket makes the hint the first component of the
            // first list in the file. The inserted text ends in a comma, so that list must already
            // hold an entry.
            var at = json.IndexOf("\"components\": [", StringComparison.Ordinal) + "\"components\": [".Length;
            File.WriteAllText(file, json.Insert(at, "{\"type\": \"LevelHint\", \"text\": \"Go round the top\"},"));
            var levels = GameContent.Load(new Game(), content).Levels;
            // Index 2 is the third level, level03.
            Assert.Equal("Go round the top", Assert.Single(LevelHints.CardsFor(levels, 2)).Line);
            // Inserts into the text read at the start, so the empty hint takes the place of the
            // valid one instead of joining it.
            File.WriteAllText(file, json.Insert(at, "{\"type\": \"LevelHint\", \"text\": \"\"},"));
            var e = Assert.Throws<ContentException>(() => GameContent.Load(new Game(), content));
            Assert.Contains("levels/level03.json: object \"level03\", component \"LevelHint\", field \"text\"", e.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
