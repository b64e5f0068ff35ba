/*
 * Checks that the level editor's operations can be undone and redone exactly, and that they carry
 * along what belongs to an object. The table of named operations feeds both a theory that runs one
 * entry on a fresh fixture and a test that runs the whole table on one editor. Pick sets the
 * selection that an operation then works on, and the level is compared as written text, so a
 * difference in any written value shows. The remaining tests cover picking by click and box,
 * placing palette items and setting a ring's child count.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Editor;

namespace Ropeway.Tests.Editor;

public sealed class EditorOperationTests
{
    // The fixture holds a sliding block on a track, its end markers, a turret firing left and a block.

    private static readonly Dictionary<string, Func<LevelEditor, bool>> Operations = new()
    {
        ["move"] = e => Pick(e, "block") && e.Move(new Vector2(0.35f, -0.2f)),
        ["move a track"] = e => Pick(e, "slabTrack") && e.Move(new Vector2(0f, 0.5f)),
        ["move two"] = e => Pick(e, "block", "slabFront") && e.Move(new Vector2(-0.1f, 0.1f)),
        ["rotate"] = e => Pick(e, "turret") && e.Rotate(90f),
        ["resize"] = e => Pick(e, "block") && e.Resize(1.25f),
        ["duplicate"] = e => Pick(e, "turret") && e.Duplicate(),
        ["delete"] = e => Pick(e, "block") && e.Delete(),
        ["field"] = e => e.SetField(e.Document.Find("slab")!, e.Document.Find("slab")!.Component("movecross"), "speed", "0.9") == null,
        ["crowd"] = e => e.SetLevelNumber("spawnpeople", e.Crowd + 5) == null,
        ["add route point"] = e => e.AddRoutePoint(new Vector2(0.2f, -1.2f), 1),
        ["move route point"] = e => e.MoveRoutePoint(0, new Vector2(-1.8f, 1.5f)),
        ["remove route point"] = e => e.RemoveRoutePoint(2),
        ["route timing"] = e => e.ToggleWatch(e.Document.Find("slab")!),
        ["place"] = e => e.Place(Palette.Get("rock"), new Vector2(1.2f, 2.2f)),
        ["place waiting person"] = e => e.Place(Palette.Get("person"), new Vector2(-0.6f, -1.9f)),
        ["hint"] = e => e.SetHint("Round the post, then up") == null,
        ["move the start platform"] = e => e.Place(Palette.Get("start"), new Vector2(-1.5f, 2.4f)),
    };

    /// <summary>
    /// The theory is given the keys, since a plain string can name a test case; the test looks the
    /// delegate up in the table again.
    /// </summary>
    public static TheoryData<string> Names => new(Operations.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Undo_returns_the_exact_level_before_and_redo_the_exact_level_after(string name)
    {
        // The rig is disposed at the end of the test, which deletes its scratch folder.
        using var rig = new EditorRig();
        var editor = rig.Fixture();
        var before = editor.Text;
        // The editor's status goes in as the failure message, so a refused operation tells its
        // reason.
        Assert.True(Operations[name](editor), editor.Status);
        var after = editor.Text;
        // Without this, an operation that reports success but changes nothing would pass the undo
        // check for free.
        Assert.NotEqual(before, after);
        Assert.True(editor.Check.Ok, editor.Check.Message);
        // The fixture is parsed anew from its text and starts without history, so one operation
        // has to leave exactly one step, even when it moves two objects.
        Assert.Equal(1, editor.History.UndoDepth);

        Assert.True(editor.Undo());
        Assert.Equal(before, editor.Text);
        // The text held by the editor and the document tree must both go back; writing the tree
        // afresh shows a tree left behind by Undo.
        Assert.Equal(before, LevelText.Write(editor.Document));
        Assert.True(editor.Redo());
        Assert.Equal(after, editor.Text);
        // With a single step redone nothing is left, and Redo says so by returning false.
        Assert.False(editor.Redo());
    }

    [Fact]
    public void Every_operation_in_a_row_undoes_back_to_the_file_and_redoes_to_the_end()
    {
        using var rig = new EditorRig();
        var editor = rig.Fixture();
        var texts = new List<string> { editor.Text };
        // All entries run on the same editor, so each meets what the earlier ones left. Delete
        // takes the block away, and no entry listed after it picks the block; keep that in mind
        // when adding one.
        foreach (var (name, op) in Operations)
        {
            // A refused operation adds no text here, and the count below then fails.
            if (op(editor))
                texts.Add(editor.Text);
        }

        // The starting text plus one for each operation: 17 operations give 18 texts.
        Assert.Equal(Operations.Count + 1, texts.Count);
        // Stops at index 1, so there is one undo per operation; the starting text at index 0 is
        // checked after the loop.
        for (var i = texts.Count - 1; i > 0; i--)
        {
            Assert.Equal(texts[i], editor.Text);
            Assert.True(editor.Undo());
        }

        Assert.Equal(texts[0], editor.Text);
        // A second fixture, built from scratch, has to write the same text as the one that was
        // changed and undone.
        Assert.Equal(LevelText.Write(rig.Fixture().Document), editor.Text);
        while (editor.Redo())
        {
        }

        Assert.Equal(texts[^1], editor.Text);

        // A new edit after an undo drops the steps that could have been redone.
        editor.Undo();
        // Makes sure there is something to redo, or the check after the new edit would prove
        // nothing.
        Assert.True(editor.History.CanRedo);
        Assert.True(Pick(editor, "turret") && editor.Move(Vector2.One * 0.1f));
        Assert.False(editor.History.CanRedo);
    }

    [Fact]
    public void Moves_and_turns_carry_what_belongs_to_the_object()
    {
        using var rig = new EditorRig();
        var e = rig.Fixture();
        // The component is looked up once and read again after the move, so Move has to change
        // this very component for the check to pass.
        var track = e.Document.Find("slabTrack")!.Component("LineRenderer")!;
        var first = EditorObject.ReadVector(((JsonArray)track.Get("Points")!)[0], Vector2.Zero);
        Pick(e, "slabTrack");
        e.Move(new Vector2(0.25f, 0.5f));
        var moved = EditorObject.ReadVector(((JsonArray)track.Get("Points")!)[0], Vector2.Zero);
        // The track's points are stored apart from the object's position, so a move has to shift
        // them by the same amount. Both parts of the offset are exact in binary.
        Assert.Equal(first + new Vector2(0.25f, 0.5f), moved);

        // A turret turned to a right angle fires the way its barrel points: 180 (left, code 3) + 90 = 270, down (code 1).
        Pick(e, "turret");
        e.Rotate(90f);
        Assert.Equal(1, (int)e.Document.Find("turret")!.Component("gun")!.Get("direction_selector")!);
        e.Rotate(90f);
        // A second quarter turn gives 270 + 90 = 360, which is pointing right, code 2.
        Assert.Equal(2, (int)e.Document.Find("turret")!.Component("gun")!.Get("direction_selector")!);

        // A copy of the turret fires its own bullet from its own muzzle.
        Pick(e, "turret");
        e.Duplicate();
        // Duplicate leaves the copy as the whole selection, so it can be fetched from there.
        var copy = Assert.Single(e.Selection);
        Assert.Equal("turret2", copy.Name);
        // The gun names its bullet and muzzle by path. In the copy these paths must start with the
        // new name, while the first turret keeps its own.
        Assert.Equal("turret2/shot", (string)copy.Component("gun")!.Get("bullet")!);
        Assert.Equal("turret2/muzzle", (string)copy.Component("gun")!.Get("spawnpoint")!);
        Assert.Equal("turret/shot", (string)e.Document.Find("turret")!.Component("gun")!.Get("bullet")!);
        Assert.True(e.Check.Ok, e.Check.Message);

        // Resizing a block resizes its picture and its collider together.
        Pick(e, "block");
        e.Resize(1.5f);
        var block = e.Document.Find("block")!;
        // The block starts as 1.1 x 0.7, and 1.5 times that is 1.65 x 1.05.
        Assert.Equal("@sprite/block:1.65x1.05", (string)block.Component("SpriteRenderer")!.Get("Sprite")!);
        // The collider size is compared with a small tolerance, because the scaled floats need not
        // match the literals to the last bit.
        Assert.Equal(new Vector2(1.65f, 1.05f), EditorObject.ReadVector(block.Component("BoxCollider")!.Get("Size"), Vector2.Zero), new Vector2Comparer());
    }

    [Fact]
    public void Clicks_pick_the_smallest_thing_first_and_cycle_through_what_overlaps()
    {
        using var rig = new EditorRig();
        var e = rig.New();
        var start = e.Document.Find("startPlatform")!;
        var handle = e.Document.Find("handle")!;
        var at = start.LevelPosition;
        // The bomb goes exactly on the platform's position, so that one point hits both; Place
        // leaves the new object selected.
        e.Place(Palette.Get("bomb"), at);
        var bomb = Assert.Single(e.Selection);
        e.Select(null);
        // The order counts: the smaller bomb comes before the platform it lies on.
        Assert.Equal([bomb, start], e.At(at));
        Assert.Equal(bomb, e.ClickSelect(at));
        Assert.Equal(start, e.ClickSelect(at));
        // The third click on the same point wraps round to the first hit.
        Assert.Equal(bomb, e.ClickSelect(at));
        // A click that hits nothing returns null and also clears the selection.
        Assert.Null(e.ClickSelect(new Vector2(2.5f, -4.5f)));
        Assert.Empty(e.Selection);

        // A box 2 x 2 around the platform's centre: the handle falls inside it and the target
        // outside.
        e.BoxSelect(start.LevelPosition - new Vector2(1f), start.LevelPosition + new Vector2(1f));
        Assert.Contains(start, e.Selection);
        Assert.Contains(handle, e.Selection);
        Assert.DoesNotContain(e.Document.Find("target")!, e.Selection);
    }

    public static TheoryData<string> PaletteIds => new(Palette.Items.Select(static i => i.Id));

    [Theory]
    [MemberData(nameof(PaletteIds))]
    public void Every_palette_item_placed_in_a_new_level_and_a_shipped_one_passes_the_loader_check(string id)
    {
        using var rig = new EditorRig();
        // The new level and the fixture differ in what they already hold, so names are tried
        // against both.
        foreach (var e in new[] { rig.New(), rig.Fixture() })
        {
            var before = e.Document.Root.Children.Count;
            Assert.True(e.Place(Palette.Get(id), new Vector2(0.5f, 1.5f)), e.Status);
            Assert.True(e.Check.Ok, e.Check.Message);
            Assert.NotEmpty(e.Selection);
            // Twice: the second copy gets names of its own, and the level still passes.
            Assert.True(e.Place(Palette.Get(id), new Vector2(-0.5f, -1.0f)), e.Status);
            Assert.True(e.Check.Ok, e.Check.Message);
            var item = Palette.Get(id);
            // Other kinds are not counted. For objects, two placements must add at least two
            // children to the root.
            if (item.Kind == PaletteKind.Objects)
                Assert.True(e.Document.Root.Children.Count > before + 1);
        }
    }

    [Fact]
    public void A_rings_children_are_set_by_number_with_names_of_their_own()
    {
        using var rig = new EditorRig();
        var e = rig.New();
        e.Place(Palette.Get("ring"), new Vector2(0.5f, 1f));
        // Placing a ring may select more than one object; the ring itself is the one with this
        // component, and Single throws unless there is exactly one.
        var ring = e.Selection.Single(o => o.Component("moveIment") != null);
        // Taken after the ring is placed, so undoing the two count changes leads back to here and
        // not to the empty level.
        var before = e.Text;
        Assert.True(e.SetChildCount(ring, 5));
        Assert.Equal(["orb0", "orb1", "orb2", "orb3", "orb4"], ring.Children.Select(static c => c.Name));
        Assert.True(e.Check.Ok, e.Check.Message);
        Assert.True(e.SetChildCount(ring, 1));
        Assert.Single(ring.Children);
        // A count of zero is refused and must leave no step in the history, otherwise the two
        // undos below would not reach the text before.
        Assert.False(e.SetChildCount(ring, 0));
        e.Undo();
        e.Undo();
        Assert.Equal(before, e.Text);
    }

    /// <summary>
    /// Replaces the selection with the named objects. It returns true so that it can stand before
    /// an operation in an &amp;&amp; chain, and throws on an unknown name so that a changed fixture
    /// is not mistaken for a refused operation.
    /// </summary>
    private static bool Pick(LevelEditor e, params string[] names)
    {
        e.Selection.Clear();
        foreach (var n in names)
            e.Selection.Add(e.Document.Find(n) ?? throw new ArgumentException("no " + n));
        return true;
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values that compare equal must share a hash code. Two vectors within the tolerance could
        /// hash differently by their parts, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
