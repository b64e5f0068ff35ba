/*
 * Checks the content folder that ships with the game, both as it stands and after a deliberate
 * break. Tests of the intact content either load it into a bare Game and inspect the templates, or
 * start the whole game through Boot and step it with Tick. Tests of broken content copy the folder
 * under temp, change one piece of text or delete the levels, and expect Boot to throw a
 * ContentException whose message names the place. Booted games publish themselves through statics,
 * so GameStatics.Reset runs before and after each test. The expected texts quote real values from
 * the shipped files, so editing those files can mean editing the rows here.
 */
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Riders;

namespace Ropeway.Tests.Content;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters here because
/// gamemanager.Instance and LoadGameLevels.instanceLevels are static, and two games running at once
/// would overwrite each other's.
/// </summary>
[Collection("Game")]
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the Guid gives every case
    /// its own folder. Only the path is made here; the folder appears on disk when something is
    /// first written below it.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "ropeway-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Clears what an earlier test class in the same process may have left in the statics, so that
    /// a test never reads an old game's level.
    /// </summary>
    public ShippedContentTests() => GameStatics.Reset();

    /// <summary>
    /// xUnit calls this after each case, also when an assertion failed, so neither statics nor
    /// files reach the next case.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        // Tests that only load the shipped content write nothing to temp, and Directory.Delete
        // throws on a folder that does not exist.
        if (Directory.Exists(temp))
            Directory.Delete(temp, recursive: true);
    }

    /// <summary>
    /// Starts the game as a player would, but with the profile kept under temp, so saved progress
    /// cannot change the outcome. Without an argument it uses the shipped folder directly; tests
    /// that damage content must pass the path of their own copy.
    /// </summary>
    private Game Boot(string? content = null) => GameBoot.Create(new BootOptions
    {
        ProfileFolder = Path.Combine(temp, "profile"),
        ContentFolder = content ?? RepoContent.Folder,
    });

    /// <summary>
    /// Guards the rules a level needs to be winnable. A level with 10 people, a quota of 6 and no
    /// extras passes, since 10 + 0 &gt;= 6; a quota of 12 would need at least 2 extras waiting.
    /// </summary>
    [Fact]
    public void Every_shipped_level_loads_and_keeps_the_level_contract()
    {
        // The Game here is only an owner for the templates. It is not booted, so no level runs and
        // the component fields still hold the values from the files.
        var content = GameContent.Load(new Game(), RepoContent.Folder);
        Assert.True(content.Levels.Length >= 3);
        Assert.Equal(SkinSets.Count, content.People.Length);
        Assert.True(content.Backgrounds.Length >= 4);
        foreach (var level in content.Levels)
        {
            // The level's own components sit on its root object, so they are read from the level
            // itself and not from a child.
            var g = level.GetComponent<gamemanager>()!;
            // Where extras wait the quota may need them (the crowd alone below it), never more than everybody.
            var waiting = g.isJointPeople ? level.GetComponent<landAll>()!.listPointPeopleJointLand!.Transform.ChildCount : 0;
            Assert.True(g.spawnpeople + waiting >= g.peopletofinish, level.Name);
            // The two lookups do the main work: if "target" or its direct child "hook" is missing,
            // the test stops here with an exception.
            Assert.NotEmpty(level.Transform.Find("target")!.Find("hook")!.Name);
        }
    }

    /// <summary>
    /// Catches a level file that was copied and renamed without being redesigned.
    /// </summary>
    [Fact]
    public void Each_level_has_its_own_layout()
    {
        var content = GameContent.Load(new Game(), RepoContent.Folder);
        // Builds one text per level from the local positions of the start platform, the target and
        // the obstacles, in that order. Two levels with the same positions but other quotas or
        // sprites give the same text and so count as one layout.
        var layouts = content.Levels.Select(l => string.Join(";",
            new[] { "startPlatform", "target" }.Select(n => l.Transform.Find(n)!.LocalPosition.ToString())
                .Concat(Obstacles(l).Select(o => o.Transform.LocalPosition.ToString())))).ToList();
        // Equal texts collapse in Distinct: three levels of which two match would give 3 against
        // 2.
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
        Assert.All(content.Levels, l => Assert.NotEmpty(Obstacles(l)));
    }

    /// <summary>
    /// Extras must match the people set by set, both in number and in having the "climb" sprite
    /// variant.
    /// </summary>
    [Fact]
    public void Every_skin_set_has_people_and_their_extra_twins_with_a_climbing_pose()
    {
        var content = GameContent.Load(new Game(), RepoContent.Folder);
        for (var n = 0; n < SkinSets.Count; n++)
        {
            Assert.NotEmpty(content.People[n]);
            // With equal lengths an index that is valid for a person in set n is valid for an
            // extra in set n too.
            Assert.Equal(content.People[n].Length, content.Extra[n].Length);
            foreach (var person in content.People[n])
            {
                // The tag separates riders from waiting extras: people carry it from the start,
                // while the loop below demands that extras do not.
                Assert.Equal("people", person.Tag);
                Assert.NotNull(person.GetComponent<follow>());
                Assert.NotNull(person.GetComponent<Animator>());
                Assert.True(person.GetComponent<SpriteRenderer>()!.Sprite!.Variants.ContainsKey("climb"));
            }

            foreach (var extra in content.Extra[n])
            {
                Assert.NotEqual("people", extra.Tag); // they become riders only when they join
                Assert.True(extra.GetComponent<SpriteRenderer>()!.Sprite!.Variants.ContainsKey("climb"));
                Assert.NotNull(extra.GetComponent<PolygonCollider>());
            }
        }

        // Counts the different names, so a name used twice or a missing set makes the number fall
        // below SkinSets.Count.
        Assert.Equal(SkinSets.Count, content.Skins.Sets.Select(s => s.Name).Distinct().Count());
    }

    /// <summary>
    /// Compares the sets by the colours of their sprite parts alone; shapes, hats and names do not
    /// count.
    /// </summary>
    [Fact]
    public void Skin_sets_look_different_from_one_another()
    {
        var content = GameContent.Load(new Game(), RepoContent.Folder);
        // The colours of a set are joined in the order they first appear, with repeats dropped.
        // Two sets with the same colours in another order therefore still pass as different.
        var palettes = content.People.Select(set => string.Join(",", set.SelectMany(p =>
            p.GetComponent<SpriteRenderer>()!.Sprite!.Parts.Select(part => part.Color)).Distinct())).ToList();
        Assert.Equal(SkinSets.Count, palettes.Distinct().Count());
    }

    /// <summary>
    /// Follows a start on an empty profile up to the first playable moment, without any menu in
    /// between.
    /// </summary>
    [Fact]
    public void The_game_starts_straight_into_the_first_level()
    {
        var game = Boot();
        Assert.Equal("SenceLevels", game.Scenes.ActiveScene);
        // Ten steps of a sixtieth of a second, about 0.17 seconds of game time, let the level and
        // its texts be set up before they are read.
        for (var i = 0; i < 10; i++)
            game.Tick(1f / 60f);
        var g = gamemanager.Instance!;
        var loader = LoadGameLevels.instanceLevels!;
        Assert.Equal("LEVEL 1", loader.txtLevels.Text);
        // By now the people have been created under the people object, one child for each of
        // spawnpeople.
        Assert.Equal(g.spawnpeople, g.people.Transform.ChildCount);
        // Nobody has arrived yet, so the counter begins at zero; a quota of 6 reads "0 / 6".
        Assert.Equal("0 / " + g.peopletofinish, loader.txtPeople.GetComponent<UIText>()!.Text);
        Assert.True(loader.txtPeople.ActiveSelf);
        Assert.NotNull(loader.imageBG.Sprite);
        Assert.True(g.tutorial!.ActiveSelf);
        // The visible width follows from the reference aspect ratio and a view 10 world units
        // high, compared to three decimals.
        Assert.Equal(Camera.ReferenceWidth / Camera.ReferenceHeight * 10f, game.Camera.WorldWidth, 3);
    }

    /// <summary>
    /// Pins the names and the order of the keys, so whoever adds, renames or moves a key in either
    /// section must update the list here.
    /// </summary>
    [Fact]
    public void The_state_dump_has_the_level_and_loader_sections()
    {
        var game = Boot();
        for (var i = 0; i < 3; i++)
            game.Tick(1f / 60f);
        // Builds the extra sections from the running game by name; two sections with the same name
        // would make ToDictionary throw.
        var sections = StateDump.ExtraSections.ToDictionary(s => s.Name, s => s.Build(game));
        var level = Assert.IsType<Dictionary<string, object?>>(sections["level"]);
        Assert.Equal(
            ["levelNow", "recived", "playerssent", "spawnedno", "childs", "indexPeopleOnRope", "peopletofinish", "spawnpeople", "locked", "isTutorialTouch", "gemGiveWin", "reachedpeople", "peopleparent", "wapoints", "reachedpeoplePositions", "isShowPanelWin", "levelpass", "peoplereached"],
            level.Keys);
        Assert.Equal(gamemanager.Instance!.spawnpeople, level["peopleparent"]);
        var loader = Assert.IsType<Dictionary<string, object?>>(sections["loader"]);
        Assert.Equal(["level", "isCreateBG", "indexBG"], loader.Keys);
        Assert.Null(LevelStateDump.Level(new Game())); // another game's state is not this one's
    }

    /// <summary>
    /// Each row gives the text to find in level01.json, its replacement and the start of the
    /// expected message. The star rows rest on a quota of 6, 10 people, two = 9 and three = 10. So
    /// two = 5 is under the quota and 11 is over the crowd, while three = 7 is under two and 11 is
    /// over the crowd.
    /// </summary>
    [Theory]
    [InlineData("\"spawnpeople\": 10", "\"spawnpeople\": \"ten\"", "content/levels/level01.json: object \"level01\", component \"gamemanager\", field \"spawnpeople\": expected an integer, got \"ten\"")]
    [InlineData("\"Sprite\": \"@sprite/hook\"", "\"Sprite\": \"@sprite/hoook\"", "content/levels/level01.json: object \"target/hook\", component \"SpriteRenderer\", field \"Sprite\": \"@sprite/hoook\": no sprite kind \"hoook\"")]
    [InlineData("\"@people/0/0\"", "\"@people/12/0\"", "content/levels/level01.json: object \"level01\", component \"gamemanager\", field \"peoples[0]\": \"@people/12/0\": there is no skin set 12 (0 to 8)")]
    [InlineData("\"finishPosLand\": \"target/finish\"", "\"finishPosLand\": \"target/fnish\"", "content/levels/level01.json: object \"level01\", component \"landAll\", field \"finishPosLand\": no object at path \"target/fnish\"")]
    [InlineData("\"peopletofinish\": 6", "\"peopletofinish\": 60", "content/levels/level01.json: object \"level01\", component \"gamemanager\", field \"peopletofinish\": the quota 60 is more than the 10 people of the level")]
    [InlineData("\"children\": [{\"name\": \"end\"}]", "\"children\": [{\"name\": \"end\", \"position\": [0.3, 0]}]", "content/levels/level01.json: object \"target/hook/end\": the arrival point must stand on the hook \"target/hook\" (the rope ends there); it is 0.3 away")]
    [InlineData("\"name\": \"posTextPeople\", \"position\": [124.8, 211.2]", "\"name\": \"posTextPeople\", \"position\": [1.3, 600]", "content/levels/level01.json: object \"posTextPeople\", field \"position\": the counter's place is in canvas units")]
    [InlineData("\"Anchor\": \"ropeStart\",", "", "content/levels/level01.json: object \"rope\", component \"Rope\", field \"Anchor\": is not set")]
    [InlineData("\"tag\": \"Player\"", "\"tag\": \"player\"", "content/levels/level01.json: object \"level01\": the level needs a target object tagged \"Player\"")]
    [InlineData("{\"type\": \"LevelStars\", \"two\": 9, \"three\": 10},", "", "content/levels/level01.json: object \"level01\": the root object needs a LevelStars component")]
    [InlineData("\"two\": 9,", "\"two\": 5,", "content/levels/level01.json: object \"level01\", component \"LevelStars\", field \"two\": must be from the quota 6 to the 10 people of the level, is 5")]
    [InlineData("\"two\": 9,", "\"two\": 11,", "content/levels/level01.json: object \"level01\", component \"LevelStars\", field \"two\": must be from the quota 6 to the 10 people of the level, is 11")]
    [InlineData("\"three\": 10}", "\"three\": 7}", "content/levels/level01.json: object \"level01\", component \"LevelStars\", field \"three\": must be from two (9) to the 10 people of the level, is 7")]
    [InlineData("\"three\": 10}", "\"three\": 11}", "content/levels/level01.json: object \"level01\", component \"LevelStars\", field \"three\": must be from two (9) to the 10 people of the level, is 11")]
    [InlineData("\"three\": 10}", "\"three\": 1e9}", "content/levels/level01.json: object \"level01\", component \"LevelStars\", field \"three\": expected an integer")]
    [InlineData("\"wrap\": [\"block\"]", "\"wrap\": [null]", "content/levels/level01.json: object \"level01\", component \"LevelSolution\", field \"wrap[0]\": names no object")]
    [InlineData("\"wrap\": [\"block\"]", "\"wrap\": [\"target\"]", "content/levels/level01.json: object \"level01\", component \"LevelSolution\", field \"wrap[0]\": \"target\" has no solid collider, so the rope cannot wrap round it")]
    [InlineData("\"wrap\": [\"block\"]", "\"wrap\": [\"block\", \"block\"]", "content/levels/level01.json: object \"level01\", component \"LevelSolution\", field \"wrap[1]\": \"block\" is named twice")]
    public void A_broken_level_file_stops_the_start_with_a_message_naming_it(string find, string replace, string message)
    {
        var content = RepoContent.CopyTo(temp);
        var file = Path.Combine(content, "levels", "level01.json");
        var text = File.ReadAllText(file);
        // If the shipped file no longer holds the text, Replace would change nothing and the level
        // would load. This stops first and shows which text has gone.
        Assert.Contains(find, text);
        // Replaces all occurrences, so a row's text should be specific enough to hit only what the
        // message names.
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => Boot(content));
        // Only the beginning is compared, because some rows leave out the end of the message.
        Assert.StartsWith(message, e.Message);
        Assert.Null(gamemanager.Instance); // nothing ran
    }

    /// <summary>
    /// Swaps two component blocks in level02.json as plain text. The JSON stays valid, so only the
    /// rule about component order can refuse it.
    /// </summary>
    [Fact]
    public void A_level_whose_anchors_are_handed_over_after_the_level_state_starts_is_refused()
    {
        var content = RepoContent.CopyTo(temp);
        var file = Path.Combine(content, "levels", "level02.json");
        var text = File.ReadAllText(file);
        // The searches depend on the file's exact indentation and on "\n" line ends. Reformatting
        // level02.json makes them return -1, which the check below reports.
        var land = text.IndexOf("    {\n      \"type\": \"landAll\"", StringComparison.Ordinal);
        var gm = text.IndexOf("    {\n      \"type\": \"gamemanager\"", StringComparison.Ordinal);
        var end = text.IndexOf("\n  ],\n  \"children\"", StringComparison.Ordinal);
        // Also requires landAll to stand before gamemanager and gamemanager to reach to the end of
        // the list, since the slices are cut at these three positions.
        Assert.True(land > 0 && gm > land && end > gm);
        // The block ends with the comma that separated it from gamemanager. It becomes the last
        // item now, so the comma is dropped here and a new one is written between the blocks.
        var landBlock = text[land..gm].TrimEnd().TrimEnd(',');
        var gmBlock = text[gm..end];
        File.WriteAllText(file, text[..land] + gmBlock + ",\n" + landBlock + text[end..]);
        var e = Assert.Throws<ContentException>(() => Boot(content));
        Assert.Equal("content/levels/level02.json: object \"level02\", component \"landAll\": must come before the gamemanager component", e.Message);
    }

    /// <summary>
    /// The same method as for the level file, with the file name as an extra argument. The rows
    /// cover unknown names, a skin set in the wrong place, a malformed colour, and counts and sizes
    /// beyond their bounds.
    /// </summary>
    [Theory]
    [InlineData("skins.json", "\"Hat\": \"Cap\"", "\"Hat\": \"Cape\"", "content/skins.json: field \"Sets[0].Looks[1].Hat\": expected one of")]
    [InlineData("skins.json", "\"Field\": \"skinNoel\"", "\"Field\": \"skinMario\"", "content/skins.json: field \"Sets[2].Field\": skin set 2 is \"skinNoel\", got \"skinMario\"")]
    [InlineData("backgrounds.json", "\"SkyTop\": \"#4fb0ec\"", "\"SkyTop\": \"blue\"", "content/backgrounds.json: field \"Backgrounds[0].SkyTop\": expected a colour")]
    // Every count and size of the art files has a bound too: past it the start stops with the file, the entry, the
    // field and the bound, instead of building a billion clouds.
    [InlineData("backgrounds.json", "\"Clouds\": 4,", "\"Clouds\": 1000000000,", "content/backgrounds.json: background \"Meadow Morning\" (Backgrounds[0]), field \"Clouds\": must be from 0 to 60, is 1000000000")]
    [InlineData("backgrounds.json", "\"Count\": 3, \"Phase\": 0.2 }", "\"Count\": 100000, \"Phase\": 0.2 }", "content/backgrounds.json: background \"Meadow Morning\" (Backgrounds[0]), field \"Hills[0].Count\": must be from 1 to 64, is 100000")]
    [InlineData("backgrounds.json", "\"Trees\": 5, \"TreeColor\": \"#3c8c45\"", "\"Trees\": 5000000, \"TreeColor\": \"#3c8c45\"", "content/backgrounds.json: background \"Meadow Morning\" (Backgrounds[0]), field \"Hills[1].Trees\": must be from 0 to 200, is 5000000")]
    [InlineData("backgrounds.json", "\"Clouds\": 4,", "\"Clouds\": 4, \"Stars\": 900000,", "content/backgrounds.json: background \"Meadow Morning\" (Backgrounds[0]), field \"Stars\": must be from 0 to 2000, is 900000")]
    [InlineData("backgrounds.json", "\"SunSize\": 0.9,", "\"SunSize\": 3e38,", "content/backgrounds.json: background \"Meadow Morning\" (Backgrounds[0]), field \"SunSize\": must be a number from 0 to 20")]
    [InlineData("skins.json", "\"Pants\": \"#2f3e63\", \"Head\": \"Round\" }", "\"Pants\": \"#2f3e63\", \"Head\": \"Round\", \"OutlineWidth\": 40 }", "content/skins.json: skin set \"Townsfolk\" (Sets[0]), field \"Looks[0].OutlineWidth\": must be a number from 0 to 0.2, is 40")]
    public void Broken_skin_and_background_files_stop_the_start_too(string name, string find, string replace, string message)
    {
        var content = RepoContent.CopyTo(temp);
        var file = Path.Combine(content, name);
        var text = File.ReadAllText(file);
        Assert.Contains(find, text);
        // Several entries may hold the same text and all of them change; the row then expects the
        // path of the entry that is reported first.
        File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        var e = Assert.Throws<ContentException>(() => Boot(content));
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The levels folder itself stays and only its files go, so this is the case of an empty
    /// folder, not of a missing one.
    /// </summary>
    [Fact]
    public void A_content_folder_without_levels_is_refused()
    {
        var content = RepoContent.CopyTo(temp);
        foreach (var f in Directory.GetFiles(Path.Combine(content, "levels")))
            File.Delete(f);
        var e = Assert.Throws<ContentException>(() => Boot(content));
        Assert.Equal("content/levels: no level files (*.json)", e.Message);
    }

    /// <summary>
    /// Keeps the guide in step with the code: a component type registered in ContentTypes must also
    /// be named in README.md, and the other way round.
    /// </summary>
    [Fact]
    public void The_content_guide_lists_every_component_type_a_level_may_use()
    {
        var guide = File.ReadAllText(Path.Combine(RepoContent.Folder, "README.md"));
        var start = guide.IndexOf("`src/Ropeway/level/ContentTypes.cs`:", StringComparison.Ordinal);
        Assert.True(start > 0, "the guide names the component table");
        // The list runs from the mention of the source file to the next ")." in the text. Such a
        // pair of characters inside the list would cut it short.
        var list = guide[start..guide.IndexOf(").", start, StringComparison.Ordinal)];
        // Takes only names in backticks made of letters and digits, so the path that opens the
        // slice, with its slashes and dot, is not counted as a type.
        var listed = System.Text.RegularExpressions.Regex.Matches(list, "`([A-Za-z0-9]+)`").Select(m => m.Groups[1].Value).Order(StringComparer.Ordinal);
        // Both sides are sorted the same way, so the guide may use any order, but a name listed
        // twice fails.
        Assert.Equal(ContentTypes.Create().Names.Order(StringComparer.Ordinal), listed);
    }

    /// <summary>
    /// Looks only at direct children of the level root and keeps their order, which the layout
    /// texts depend on. An obstacle nested deeper is not found.
    /// </summary>
    private static IEnumerable<GameObject> Obstacles(GameObject level) =>
        level.Transform.Children.Select(c => c.GameObject).Where(o => o.Tag == "obstacles");

}
