/*
 * Covers the tools for people who edit levels: starting on a chosen level, reloading content into
 * a running game, the command-line content check, and the desktop runner with a start level. Most
 * tests work on a temporary copy of the content, change its files as an author would, and compare
 * the game or the printed report before and after. The booted game registers its manager and
 * loader in statics, so tests reset these around each boot or check. One test runs the real
 * program as a separate process and judges it by its exit code and written state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Boot;
using Ropeway.Level;
using Ropeway.Profile;

using Ropeway.Tools;

namespace Ropeway.Tests.Tools;

/// <summary>
/// Tests in one xUnit collection run one after another, which these need because the running game
/// is reached through statics such as gamemanager.Instance.
/// </summary>
[Collection("Game")]
public sealed class AuthoringTests
{
    // Advances at levels 11, 21, 31, 41 over four backgrounds: the fifth turn wraps to the first.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(21, 1)]
    [InlineData(22, 2)]
    [InlineData(31, 2)]
    [InlineData(32, 3)]
    [InlineData(42, 0)]
    public void The_stored_background_before_a_level_is_that_of_a_straight_run(int level, int stored) =>
        Assert.Equal(stored, LevelStart.BackgroundBefore(level, 4));

    [Fact]
    public void Starting_on_a_level_shows_the_background_a_straight_run_shows_there()
    {
        // There are 32 levels so that the starts reach past level 31, where the fourth background
        // begins.
        using var temp = new TempContent(levels: 32);
        // Boots a new game on a new profile and returns the index of the background on screen
        // after three frames. A null start means no level was asked for, which must lead to level
        // 1.
        int Shown(int? start)
        {
            GameStatics.Reset();
            var game = GameBoot.Create(new BootOptions { ProfileFolder = temp.NewProfile(), ContentFolder = temp.Content, StartLevel = start });
            for (var f = 0; f < 3; f++)
                game.Tick(ShippedGame.Dt);
            Assert.Equal(start ?? 1, gamemanager.Instance!.levelNow);
            return LoadGameLevels.instanceLevels!.BackgroundIndex;
        }

        var backgrounds = GameContent.Load(new Game(), temp.Content).Backgrounds.Length;
        // With fewer than four backgrounds the index would wrap early and the expected 3 below
        // could not occur.
        Assert.True(backgrounds >= 4);
        Assert.Equal(0, Shown(null));
        Assert.Equal(0, Shown(10));
        // Level 11 shows 1 although the value stored before it is 0, because entering the level
        // makes the advance. Level 20 is still in the same ten, and 21 moves on to 2.
        Assert.Equal(1, Shown(11));
        Assert.Equal(1, Shown(20));
        Assert.Equal(2, Shown(21));
        Assert.Equal(3, Shown(31));
        Assert.Equal(3, Shown(32));
        // One level past the last must be refused with an exception and not cut down to the
        // nearest level.
        Assert.Throws<ArgumentException>(() => Shown(GameContent.LevelFiles(temp.Content).Length + 1));
        GameStatics.Reset();
    }

    [Fact]
    public void A_reload_restarts_the_level_from_the_edited_file_and_a_broken_file_leaves_the_game_as_it_was()
    {
        using var temp = new TempContent();
        GameStatics.Reset();
        var game = GameBoot.Create(new BootOptions { ProfileFolder = temp.NewProfile(), ContentFolder = temp.Content, StartLevel = 2 });
        for (var f = 0; f < 30; f++)
            game.Tick(ShippedGame.Dt);
        var before = gamemanager.Instance!;
        var file = Path.Combine(temp.Content, "levels", "level02.json");
        var json = File.ReadAllText(file);
        var crowd = before.spawnpeople;
        // The edit is made on the text, so it depends on the exact spacing in the file. If nothing
        // matched, the crowd would keep its size and the count check further down would fail.
        File.WriteAllText(file, json.Replace($"\"spawnpeople\": {crowd},", $"\"spawnpeople\": {crowd + 3},", StringComparison.Ordinal));

        // Reload returns null when it worked and the error text when it did not.
        Assert.Null(ContentReload.Reload(game, temp.Content));
        for (var f = 0; f < 30; f++)
            game.Tick(ShippedGame.Dt);
        var after = gamemanager.Instance!;
        // A good reload builds a new level object and destroys the old one, so references taken
        // before it are stale. The level number on screen and in the store stay at 2.
        Assert.NotSame(before, after);
        Assert.True(before.IsDestroyed);
        Assert.Equal(2, after.levelNow);
        Assert.Equal(crowd + 3, after.peopleparent.Count);
        Assert.Equal("LEVEL 2", LoadGameLevels.instanceLevels!.txtLevels.Text);
        Assert.Equal(2, game.Prefs!.GetInt(StoredKeys.LevelNow));

        // This starts again from the unedited text and changes only the case of one property name,
        // which must be enough for the file to be rejected.
        File.WriteAllText(file, json.Replace("\"spawnpeople\":", "\"spawnPeople\":", StringComparison.Ordinal));
        var error = ContentReload.Reload(game, temp.Content);
        Assert.NotNull(error);
        Assert.Contains("level02.json", error, StringComparison.Ordinal);
        Assert.Contains("spawnPeople", error, StringComparison.Ordinal);
        game.Tick(ShippedGame.Dt);
        // After the failed reload the same level object is still current and alive, even after a
        // further tick.
        Assert.Same(after, gamemanager.Instance);
        Assert.False(after.IsDestroyed);
        Assert.Contains(game.Log.Tail(), l => l.StartsWith("reload failed: ", StringComparison.Ordinal));
        GameStatics.Reset();
    }

    [Fact]
    public void The_outgoing_level_touches_nobody_of_the_incoming_one_in_the_frame_of_the_switch()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        var loader = LoadGameLevels.instanceLevels;
        for (var f = 0; f < 10; f++)
            game.Tick(ShippedGame.Dt);
        loader = LoadGameLevels.instanceLevels!;
        // Picks the first level that both uses joining people and has some placed, since only
        // there can somebody already be standing in the way when the level appears.
        var next = Array.FindIndex(loader.gameLevels, l => l.GetComponent<gamemanager>()!.isJointPeople && l.GetComponent<landAll>()!.listPointPeopleJointLand!.Transform.ChildCount > 0);
        Assert.True(next >= 0, "a level with waiting people");
        var point = loader.gameLevels[next].GetComponent<landAll>()!.listPointPeopleJointLand!.Transform.GetChild(0).Position;

        // The level on screen has its target, and a spiked bar, just where the incoming level's first person waits.
        var outgoing = gamemanager.Instance!.GameObject;
        FindTagged(outgoing, "Player")!.Transform.Position = point;
        var spikes = game.CreateObject("spikes", outgoing.Transform);
        spikes.Tag = "enemy";
        spikes.Transform.Position = point;
        spikes.AddComponent(new BoxCollider { Size = new Vector2(1f, 1f), IsTrigger = true });
        game.Tick(ShippedGame.Dt);

        // The index counts from 0 and level numbers from 1, hence the + 1. Prepare has to come
        // before loadLevels, which then brings in the chosen level.
        LevelStart.Prepare(getInfo.InstanceInfoPlayer!, next + 1, loader.sprBgGame.Length);
        loader.loadLevels();
        for (var f = 0; f < 12; f++)
            game.Tick(ShippedGame.Dt);
        var level = gamemanager.Instance!;
        Assert.Equal(next + 1, level.levelNow);
        // An empty list shows that the old target took nobody in, and a full count that the old
        // spikes cost nobody.
        Assert.Empty(level.reachedpeople);
        Assert.Equal(level.spawnpeople, level.recived);
    }

    // On the first three levels (the whole game is played in order elsewhere): one line per level, then the first
    // level it cannot win, or the first broken file, stops the check with 4.
    [Fact]
    public void The_content_check_proves_each_level_and_stops_at_the_first_it_cannot_win()
    {
        using var temp = new TempContent();
        var files = GameContent.LevelFiles(temp.Content);
        // Only the first three level files stay in the temporary copy, which keeps the check
        // short.
        foreach (var extra in files.Skip(3))
            File.Delete(extra);
        var output = new StringWriter();
        Assert.Equal(0, ContentCheck.Run(temp.Content, output));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("content: 9 skin sets, ", lines[0], StringComparison.Ordinal);
        // The output is split at \n only, so on Windows a \r is left at the end of each line and
        // must be trimmed before the ending is compared.
        Assert.EndsWith("3 levels: all files valid", lines[0].TrimEnd(), StringComparison.Ordinal);
        for (var i = 0; i < 3; i++)
        {
            Assert.StartsWith($"{Path.GetFileName(files[i])}: level {i + 1} won in ", lines[i + 1], StringComparison.Ordinal);
            Assert.Matches(@"; \d+ of \d+ people arrived, quota \d+", lines[i + 1]);
        }

        Assert.StartsWith("all 3 levels won", lines[^1], StringComparison.Ordinal);
        GameStatics.Reset();

        // Level 2 with a spiked block across the rope's last stretch to the hook: every rider dies on it.
        var second = files[1];
        var field = "{\"name\": \"field\", \"tag\": \"enemy\", \"position\": [0.05, 1.55], \"components\": [{\"type\": \"BoxCollider\", \"IsTrigger\": true, \"Size\": [0.8, 0.8]}]},";
        var text = File.ReadAllText(second);
        // The block goes in right after the first opening bracket of a children list. Its text
        // ends in a comma because the level's own children follow it.
        var at = text.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        File.WriteAllText(second, text.Insert(at, field));
        output = new StringWriter();
        Assert.Equal(4, ContentCheck.Run(temp.Content, output));
        lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three lines are the content summary, level 1 won and level 2 not won; level 3 is never
        // tried.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith($"{Path.GetFileName(second)}: level 2 NOT won: ", lines[2], StringComparison.Ordinal);
        Assert.Contains("0 of ", lines[2], StringComparison.Ordinal);
        // The line names the hazard that killed them, as many as the level's people.
        var people = System.Text.RegularExpressions.Regex.Match(lines[2], @"0 of (\d+) people").Groups[1].Value;
        Assert.Contains($"; {people} fell on spikes)", lines[2], StringComparison.Ordinal);
        GameStatics.Reset();

        // A misspelt property makes the content unreadable. The report then starts with the error,
        // before any level is played, and the exit code is the same 4 as for a level that cannot
        // be won.
        File.WriteAllText(Path.Combine(temp.Content, "backgrounds.json"), "{ \"Backgrounds\": [ { \"Nmae\": \"x\" } ] }");
        output = new StringWriter();
        Assert.Equal(4, ContentCheck.Run(temp.Content, output));
        Assert.StartsWith("broken: ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("backgrounds.json", output.ToString(), StringComparison.Ordinal);
        GameStatics.Reset();
    }

    [Fact]
    public void The_runner_starts_on_a_level_without_touching_the_stored_profile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ropeway-level-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var prefs = Path.Combine(folder, PreferenceStore.FileName);
            var store = new PreferenceStore(folder);
            store.SetInt(StoredKeys.LevelNow, 2);
            store.SetInt(StoredKeys.PointGem, 77);
            // The bytes are taken before the run, so the later comparison catches any rewrite of
            // the file, even one that leaves the values equal.
            var bytes = File.ReadAllBytes(prefs);
            var state = Path.Combine(folder, "state.json");
            var (code, _, stderr) = DesktopProcess.Run(["--headless", "--level", "3", "--frames", "20", "--profile", folder, "--state-out", state]);
            Assert.True(code == 0, stderr);
            var json = JsonNode.Parse(File.ReadAllText(state))!;
            // The run starts on level 3 although 2 is stored, while the 77 gems show that the
            // stored profile was still read.
            Assert.Equal(3, (int)json["level"]!["levelNow"]!);
            Assert.Equal(77, (int)json["prefs"]!["pointGem"]!);
            Assert.Equal(bytes, File.ReadAllBytes(prefs));
            Assert.False(File.Exists(Path.Combine(folder, "ropeway.log")), "the run's log went to the scratch copy");

            (code, _, stderr) = DesktopProcess.Run(["--headless", "--level", "999", "--frames", "1", "--profile", folder]);
            Assert.Equal(2, code);
            Assert.Contains("there is no level 999", stderr, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Searches depth first, starting with the object itself, and returns the first match or null
    /// if no object in the tree has the tag.
    /// </summary>
    private static GameObject? FindTagged(GameObject go, string tag)
    {
        if (go.Tag == tag)
            return go;
        foreach (var child in go.Transform.Children)
        {
            if (FindTagged(child.GameObject, tag) is { } hit)
                return hit;
        }

        return null;
    }
}
