/*
 * Drives an editor session as a player would, with keys, pointer events and typed characters, and
 * checks the outcome on the LevelEditor beneath it. Each test builds the rig's fixture, wraps it
 * in a session and sends input in the order a real gesture has: pointer down, moves, pointer up.
 * The undo depth is checked after gestures, since a whole drag has to count as one step however
 * many moves it has. Proofs use a fixed prover, so the suggested quota is known beforehand.
 */
using System.Numerics;
using Ropeway.Editor;

namespace Ropeway.Tests.Editor;

public sealed class EditorSessionTests
{
    // What each key does to the fixture's selected block (a 1.1 x 0.7 block).
    public static TheoryData<string> KeyNames => new(KeyCases.Keys);

    /// <summary>
    /// Each case holds the key, its modifiers and a check. The check gets the editor, the block,
    /// the block's place before the key and the start platform's place before it was moved. Turns
    /// wrap into 0 to 360, so a right angle to the right from 0 is 270; one growth step is a tenth,
    /// so 1.1 x 0.7 becomes 1.21 x 0.77.
    /// </summary>
    private static readonly Dictionary<string, (EditorKey Key, bool Ctrl, bool Shift, Action<LevelEditor, EditorObject, Vector2, Vector2> Then)> KeyCases = new()
    {
        ["Del deletes"] = (EditorKey.Delete, false, false, static (e, post, _, platform) => Assert.Null(e.Document.Find("block"))),
        ["Ctrl+D duplicates"] = (EditorKey.D, true, false, static (e, post, _, platform) => Assert.NotNull(e.Document.Find("block2"))),
        ["arrow nudges"] = (EditorKey.Left, false, false, static (e, post, was, platform) => AssertNear(was + new Vector2(-LevelEditor.Nudge, 0f), post.LevelPosition)),
        ["Shift+arrow nudges further"] = (EditorKey.Up, false, true, static (e, post, was, platform) => AssertNear(was + new Vector2(0f, LevelEditor.BigNudge), post.LevelPosition)),
        ["Q turns left"] = (EditorKey.Q, false, false, static (e, post, _, platform) => Assert.Equal(15f, post.Rotation)),
        ["Shift+E turns right by a right angle"] = (EditorKey.E, false, true, static (e, post, _, platform) => Assert.Equal(270f, post.Rotation)),
        ["plus grows"] = (EditorKey.Plus, false, false, static (e, post, _, platform) => Assert.Equal("@sprite/block:1.21x0.77", (string)post.Component("SpriteRenderer")!.Get("Sprite")!)),
        ["Ctrl+Z takes back the last change"] = (EditorKey.Z, true, false, static (e, post, was, platform) => Assert.Equal(platform, e.Document.Find("startPlatform")!.Position)),
        ["Ctrl+Shift+Z redoes"] = (EditorKey.Z, true, true, static (e, post, was, platform) => AssertNear(platform + new Vector2(0.5f, 0f), e.Document.Find("startPlatform")!.Position)),
    };

    [Theory]
    [MemberData(nameof(KeyNames))]
    public void Keys_follow_the_usual_conventions(string name)
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var s = new EditorSession(e, null, rig.Folder);
        // A change to take back first: the start platform moved, then undone and redone where the case needs it.
        var platform = e.Document.Find("startPlatform")!;
        // Read before the move, as the platform object itself changes.
        var startAt = platform.Position;
        e.Select(platform);
        e.Move(new Vector2(0.5f, 0f));
        // The redo case needs a step already undone; the other cases keep the platform's move as
        // the last change.
        if (name.Contains("redoes", StringComparison.Ordinal))
            e.Undo();
        var post = e.Document.Find("block")!;
        // Selecting is no step in the history, so Ctrl+Z still meets the platform's move.
        e.Select(post);
        var was = post.LevelPosition;
        var (key, ctrl, shift, then) = KeyCases[name];
        s.Key(key, ctrl, shift);
        then(e, post, was, startAt);
        Assert.True(e.Check.Ok, e.Check.Message);
    }

    [Fact]
    public void A_drag_is_one_step_to_undo_and_a_drag_from_empty_space_selects_a_box()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var s = new EditorSession(e, null, rig.Folder);
        var post = e.Document.Find("block")!;
        var from = post.LevelPosition;
        // Nothing is selected beforehand: pressing on the block both picks it and starts the drag.
        s.PointerDown(from);
        // The last of the ten moves reaches (1, 0.5) from the start, the same point at which the
        // pointer is let go.
        for (var k = 1; k <= 10; k++)
            s.PointerMove(from + new Vector2(0.1f * k, 0.05f * k));
        s.PointerUp(from + new Vector2(1f, 0.5f));
        AssertNear(from + new Vector2(1f, 0.5f), post.LevelPosition);
        Assert.Equal(1, e.History.UndoDepth);
        e.Undo();
        AssertNear(from, post.LevelPosition);

        // Pressing on empty space drops the selection at once, before the pointer moves.
        s.PointerDown(new Vector2(-2.7f, -4.8f));
        Assert.Empty(e.Selection);
        s.PointerMove(new Vector2(0f, 0f));
        Assert.NotNull(s.SelectionBox);
        s.PointerUp(new Vector2(0f, 0f));
        // The box runs from (-2.7, -4.8) to (0, 0), and the block at (-1.2, -1.4) lies within it.
        Assert.Contains(post, e.Selection);
        Assert.All(e.Selection, o => Assert.True(o.LevelPosition.X <= 0f && o.LevelPosition.Y <= 0f));
        // The drag was undone above and a box selection changes no level data, so the depth stays
        // 0.
        Assert.Equal(0, e.History.UndoDepth);
    }

    [Fact]
    public void The_handles_of_a_selected_object_turn_and_size_it_in_one_step_each()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var s = new EditorSession(e, null, rig.Folder);
        var post = e.Document.Find("block")!;
        e.Select(post);
        // Handles is null unless it has an object to serve; here a single block is selected.
        var (centre, turn, size) = s.Handles!.Value;

        // The turn handle stands above the object: dragged round a quarter to the left, the object turns 90 degrees.
        var arm = turn - centre;
        s.PointerDown(turn);
        // (-y, x) is the arm turned a quarter to the left: (0, 1) becomes (-1, 0). The half length
        // on the way shows that the angle counts and not the distance.
        s.PointerMove(centre + new Vector2(-arm.Y, arm.X) * 0.5f);
        s.PointerUp(centre + new Vector2(-arm.Y, arm.X));
        Assert.Equal(90f, post.Rotation, 0.01f);
        Assert.Equal(1, e.History.UndoDepth);

        // The size handle, dragged to twice its distance from the centre, doubles the block's picture and collider.
        e.Undo();
        (centre, _, size) = s.Handles!.Value;
        // The handles were read again after the undo, because the turned block had them elsewhere.
        s.PointerDown(size);
        s.PointerMove(centre + ((size - centre) * 1.5f));
        // The size is measured from the start of the drag. If the moves piled up, 1.5 and then 2
        // would give three times the size instead of 2.2 x 1.4.
        s.PointerUp(centre + ((size - centre) * 2f));
        Assert.Equal("@sprite/block:2.2x1.4", (string)post.Component("SpriteRenderer")!.Get("Sprite")!);
        // The undo took the turn off the history, so the resize is the one step there.
        Assert.Equal(1, e.History.UndoDepth);
        Assert.True(e.Check.Ok, e.Check.Message);

        // Several selected: no handles.
        e.Selection.Add(e.Document.Find("turret")!);
        Assert.Null(s.Handles);
    }

    [Fact]
    public void In_route_mode_a_click_adds_a_point_a_drag_moves_one_and_Del_removes_it()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var s = new EditorSession(e, null, rig.Folder);
        // The route before any edit. Later checks compare with it, so edits must leave this list
        // as it was.
        var route = e.Route;
        s.Key(EditorKey.T);
        Assert.Equal(EditorMode.Route, s.Mode);
        // Down and up on the same free spot is a click, which adds the point at the end of the
        // route.
        s.PointerDown(new Vector2(2f, 2f));
        s.PointerUp(new Vector2(2f, 2f));
        Assert.Equal([.. route, new Vector2(2f, 2f)], e.Route);
        s.PointerDown(route[0]);
        s.PointerMove(route[0] + new Vector2(0.2f, 0f));
        s.PointerMove(route[0] + new Vector2(0.4f, 0f));
        s.PointerUp(route[0] + new Vector2(0.4f, 0f));
        AssertNear(route[0] + new Vector2(0.4f, 0f), e.Route[0]);
        // One step for the added point and one for the drag, though the drag had two moves.
        Assert.Equal(2, e.History.UndoDepth);
        // The dragged point is still the picked one, so Delete takes it: four points become three,
        // and the former second point is now first.
        s.Key(EditorKey.Delete);
        Assert.Equal(route.Count, e.Route.Count);
        Assert.Equal(route[1], e.Route[0]);
    }

    [Fact]
    public void A_typed_value_is_set_on_Enter_a_refused_one_keeps_the_field_open_with_the_loaders_message()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var s = new EditorSession(e, null, rig.Folder);
        e.Select(null);
        Assert.True(s.FocusRow("gamemanager.spawnpeople", edit: true));
        // Empties the field so that the text is just what is typed next.
        s.ClearTyping();
        foreach (var c in "-3")
            s.Type(c);
        s.Key(EditorKey.Enter);
        Assert.NotNull(s.FieldError);
        Assert.Contains("field \"spawnpeople\"", s.FieldError, StringComparison.Ordinal);
        // The refused text stays in the field to be corrected, while the level keeps its crowd of
        // 10.
        Assert.Equal("-3", s.Typing);
        Assert.Equal(10, e.Crowd);
        // Two backspaces remove "-3" from the field that is still open; no new focus is needed.
        s.Key(EditorKey.Backspace);
        s.Key(EditorKey.Backspace);
        foreach (var c in "58")
            s.Type(c);
        s.Key(EditorKey.Enter);
        Assert.Null(s.Typing);
        Assert.Null(s.FieldError);
        Assert.Equal(58, e.Crowd);

        // Esc while typing drops the text; the value stays.
        s.FocusRow("gamemanager.peopletofinish", edit: true);
        s.Type('9');
        s.Key(EditorKey.Escape);
        Assert.Null(s.Typing);
        Assert.Equal(8, e.Quota);
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_once_and_the_proof_suggests_a_quota_that_K_sets()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        var s = new EditorSession(e, new FixedProver(10), rig.Folder);
        // Nothing has changed yet, so the first Escape leaves without asking.
        s.Key(EditorKey.Escape);
        Assert.True(s.WantsLeave);

        // The session set this flag, and the test clears it to see whether the next Escape sets it
        // again.
        s.WantsLeave = false;
        e.Select(e.Document.Find("block"));
        // A nudge is enough to make the level unsaved. The block is then deselected, so Escape
        // meets an editor with nothing selected.
        s.Key(EditorKey.Right);
        e.Select(null);
        s.Key(EditorKey.Escape);
        Assert.False(s.WantsLeave);
        Assert.Contains("unsaved", s.Status, StringComparison.Ordinal);
        s.Key(EditorKey.Escape);
        Assert.True(s.WantsLeave);

        // Waits for the proof to finish, as the next line reads its result.
        Assert.True(s.StartProof(wait: true));
        // Four fifths of the fewest across (7, by seed 3), rounded down.
        Assert.Equal(5, e.Proof!.SuggestedQuota);
        s.Key(EditorKey.K);
        Assert.Equal(5, e.Quota);
    }

    /// <summary>
    /// Dragged and nudged positions are sums of floats, so they are compared within a thousandth.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private sealed class FixedProver(int arrived) : ILevelProver
    {
        /// <summary>
        /// One person fewer arrives with each higher seed: with 10 given, seed 0 reports 10 and
        /// seed 3 reports 7. The level text is not looked at, so the result does not hang on the
        /// fixture.
        /// </summary>
        public SeedProof Prove(string contentFolder, int level, string levelText, int seed, CancellationToken cancel) =>
            new(seed, true, arrived - seed, 10, 8, 10f, null, []);
    }
}
