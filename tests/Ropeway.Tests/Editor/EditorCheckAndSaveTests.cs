/*
 * Checks how the level editor treats faulty levels and where it saves them. A fault typed into a
 * field is refused outright, one made by a move stays in the document with its message, and Save
 * then writes a draft beside the level file. EditorRig supplies the fixture level, the folder and
 * the checker, so the editor's verdicts can be compared with the loader's.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Editor;

namespace Ropeway.Tests.Editor;

public sealed class EditorCheckAndSaveTests
{
    // (object, component or "" for the object's own key, field, typed value)
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "block", "BoxCollider", "Size", "[0, 1.4]" },
        { "block", "", "position", "[40, 0]" },
        { "block", "", "scale", "0" },
        { "turret", "gun", "direction_selector", "7" },
        { "turret", "gun", "bullet", "nothing/here" },
        { "(root)", "gamemanager", "peopletofinish", "999" },
        { "(root)", "gamemanager", "spawnpeople", "-1" },
        { "slab", "movecross", "speed", "fast" },
        { "block", "", "name", "a/b" },
        { "posTextPeople", "", "position", "[300, 0]" },
    };

    /// <summary>
    /// Each row makes the same fault twice, once in the level's JSON and once through SetField, and
    /// compares the two messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_typed_into_a_field_is_refused_with_the_message_the_loader_gives_for_that_file(string objectPath, string component, string field, string typed)
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var before = e.Text;
        // "(root)" is this test's own marker for the root object; other paths are looked up in the
        // document.
        var obj = objectPath == "(root)" ? e.Document.Root : e.Document.Find(objectPath)!;
        var comp = component.Length == 0 ? null : obj.Component(component);

        // The same change made by hand in the file, read by the loader as a start reads it.
        var json = JsonNode.Parse(before, null, ContentJson.Options)!;
        var target = objectPath == "(root)" ? json : FindJson(json, objectPath);
        var holder = comp == null ? target : target["components"]!.AsArray().First(c => (string)c!["type"]! == component)!;
        // The typed text is converted by the editor's ParseTyped, not by a parser of the test's
        // own.
        holder[field] = LevelEditor.ParseTyped(typed);
        var loader = EditorRig.Checker.Check(json.ToJsonString(), e.Label);
        // Without this, a row the loader accepts would leave no fault message to compare with.
        Assert.False(loader.Ok);

        var refused = e.SetField(obj, comp, field, typed);
        Assert.Equal(loader.Message, refused);
        Assert.StartsWith(e.Label + ": object ", refused, StringComparison.Ordinal);
        Assert.Equal(before, e.Text);
        // The document is written out afresh, so a change left in the object tree would show even
        // if Text had not followed it.
        Assert.Equal(before, LevelText.Write(e.Document));
        Assert.True(e.Check.Ok);
        // A refused edit must not leave an undo step that would do nothing.
        Assert.Equal(0, e.History.UndoDepth);
    }

    [Fact]
    public void A_fault_made_by_a_move_is_kept_outlined_with_its_message_until_it_is_undone()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        e.Select(e.Document.Find("block"));
        // Unlike the typed faults above, the move is applied although the level then fails its
        // check.
        e.Move(new Vector2(30f, 0f));
        Assert.False(e.Check.Ok);
        Assert.Equal("block", e.Check.ObjectPath);
        Assert.Equal("position", e.Check.Field);
        // The path in the message has to lead back to the very same object, or the fault would be
        // shown on another one.
        Assert.Same(e.Document.Find("block"), e.Document.FindByMessagePath(e.Check.ObjectPath!));
        Assert.Contains(e.Check.Message!, e.Status, StringComparison.Ordinal);
        e.Undo();
        Assert.True(e.Check.Ok);
    }

    [Fact]
    public void Save_writes_a_passing_level_in_place_and_a_failing_one_only_as_a_draft_the_loader_skips()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var file = Path.Combine(rig.Folder, e.FileName);
        var first = e.Save();
        Assert.True(first.Saved);
        Assert.False(first.Draft);
        Assert.Equal(e.Text, File.ReadAllText(file));
        Assert.False(e.Dirty);

        // Loading the saved file and saving it again changes nothing.
        var again = LevelEditor.Open(file, EditorRig.Checker, e.LevelNumber);
        Assert.Equal(e.Text, again.Text);
        again.Save();
        Assert.Equal(e.Text, File.ReadAllText(file));

        // The first editor goes on from its saved state, so the move is the only difference
        // between its text and the level file.
        e.Select(e.Document.Find("block"));
        e.Move(new Vector2(30f, 0f));
        var draft = e.Save();
        Assert.True(draft.Draft);
        Assert.Equal(file + LevelEditor.DraftSuffix, draft.Path);
        // The reopened editor still holds the last passing text, which the draft save must leave
        // untouched in the level file.
        Assert.Equal(again.Text, File.ReadAllText(file));
        Assert.Equal(e.Text, File.ReadAllText(draft.Path));
        // A draft does not count as saved: the level file still lacks the move.
        Assert.True(e.Dirty);
        Assert.Equal([e.FileName, e.FileName + LevelEditor.DraftSuffix], Directory.GetFiles(rig.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The draft's suffix has to keep it out of the *.json pattern.
        Assert.Single(Directory.GetFiles(rig.Folder, "*.json"));
    }

    [Fact]
    public void A_new_level_takes_the_number_after_the_last_one()
    {
        using var rig = new EditorRig();
        var shipped = EditorRig.ShippedFiles.Length;
        var first = rig.New();
        // With 12 shipped files, for example, the first new level is 13, named level13, and the
        // second is 14, in level14.json; numbers below ten are padded to two digits.
        Assert.Equal(shipped + 1, first.LevelNumber);
        Assert.Equal($"level{shipped + 1:00}", first.Document.Root.Name);
        Assert.True(first.Check.Ok, first.Check.Message);
        // Saved before the second level is made, so the first number is taken by then.
        first.Save();
        var second = rig.New();
        Assert.Equal(shipped + 2, second.LevelNumber);
        Assert.Equal($"level{shipped + 2:00}.json", second.FileName);
    }

    /// <summary>
    /// Follows a slash-separated path of names down the children arrays, starting below the root.
    /// The first child with a matching name wins, and a missing name throws.
    /// </summary>
    private static JsonNode FindJson(JsonNode root, string path)
    {
        var at = root;
        foreach (var part in path.Split('/'))
            at = at["children"]!.AsArray().First(c => (string)c!["name"]! == part)!;
        return at;
    }
}
