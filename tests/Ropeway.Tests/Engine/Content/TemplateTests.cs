/*
 * Checks how Game.Instantiate copies a tree of objects, above all which references are redirected
 * into the copy and which still point outside. Fixture builds one template tree with a Wiring
 * behaviour that holds references in many shapes, and the first three tests copy that tree and
 * compare both sides. The remaining tests build smaller trees of their own for handlers, disabled
 * behaviours, live objects and the ban on mixing templates with live objects. Each test makes its
 * own Game, so no state passes between them.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Content;

public class TemplateTests
{
    /// <summary>
    /// Builds the tree level &gt; a &gt; b, with b inactive, plus two objects outside it: the live
    /// "gamemanager" and the separate template "bullet". A reference to level, a or b must be
    /// redirected in a copy, while one to outside, bullet or the call log must stay as it is. Tests
    /// that need only some of the parts discard the rest of the tuple.
    /// </summary>
    private static (Game Game, GameObject Template, GameObject A, GameObject B, Wiring Wiring, GameObject Outside, GameObject Bullet, CallLog Calls) Fixture()
    {
        var game = new Game();
        var calls = new CallLog();
        var outside = game.CreateObject("gamemanager");
        var bullet = game.CreateTemplate("bullet");
        var level = game.CreateTemplate("level");
        level.Tag = "level";
        var a = game.CreateTemplate("a", level.Transform);
        a.Tag = "people";
        a.Transform.LocalPosition = new Vector3(1, 2, 0);
        var b = game.CreateTemplate("b", a.Transform);
        b.SetActive(false);
        var probe = a.AddComponent(new Probe { Calls = calls, Label = "a" });
        // One list goes into both SharedA and SharedB, so a copier that clones field by field
        // without remembering what it has cloned would split it in two.
        var shared = new List<GameObject> { a };
        var w = level.AddComponent(new Wiring
        {
            Child = a,
            ChildTransform = b.Transform,
            SiblingProbe = probe,
            Self = level,
            Points = [a, b, outside],
            Anchors = [a.Transform, b.Transform],
            Nested = [[a], [b, outside]],
            Boxes = [new Marker { X = 3 }],
            SharedA = shared,
            SharedB = shared,
            ByName = new(StringComparer.Ordinal) { ["a"] = a, ["out"] = outside },
            Seen = [a, outside],
            Outside = outside,
            OtherTemplate = bullet,
            Calls = calls,
            Value = 7,
        });
        // A stack lists its newest item first, so pushing outside and then a reads back as a,
        // outside. A copier that pushed the items in that reading order would turn the stack
        // upside down.
        w.Spent.Push(outside);
        w.Spent.Push(a);
        w.Waiting.Enqueue(a);
        w.Waiting.Enqueue(b);
        w.Waiting.Enqueue(outside);
        return (game, level, a, b, w, outside, bullet, calls);
    }

    [Fact]
    public void References_into_the_template_land_in_the_copy_and_outside_references_stay()
    {
        var (game, level, a, b, w, outside, bullet, calls) = Fixture();
        var copy = game.Instantiate(level, new Vector3(10, 0, 0), 0f);
        var cw = copy.GetComponent<Wiring>()!;
        var ca = copy.Transform.GetChild(0).GameObject;
        var cb = ca.Transform.GetChild(0).GameObject;

        Assert.NotSame(w, cw);
        Assert.Same(ca, cw.Child);
        Assert.Same(cb.Transform, cw.ChildTransform);
        Assert.Same(ca.GetComponent<Probe>(), cw.SiblingProbe);
        Assert.Same(copy, cw.Self);
        Assert.Equal([ca, cb, outside], cw.Points);
        Assert.Equal([ca.Transform, cb.Transform], cw.Anchors);
        // Lists inside lists are followed too: the inner lists of the copy hold the copied
        // objects, and outside is kept even where it sits beside a redirected b.
        Assert.Same(ca, cw.Nested[0][0]);
        Assert.Same(cb, cw.Nested[1][0]);
        Assert.Same(outside, cw.Nested[1][1]);
        Assert.Same(ca, cw.ByName["a"]);
        Assert.Same(outside, cw.ByName["out"]);
        Assert.Contains(ca, cw.Seen);
        Assert.Contains(outside, cw.Seen);
        Assert.DoesNotContain(a, cw.Seen);
        // Stacks and queues are the copy's own, in the same order (a turret's spent bullets once stayed shared with
        // its template, so a level's second copy fired the first copy's destroyed bullets).
        Assert.NotSame(w.Spent, cw.Spent);
        Assert.Equal([ca, outside], cw.Spent);
        Assert.NotSame(w.Waiting, cw.Waiting);
        Assert.Equal([ca, cb, outside], cw.Waiting);
        // Popping from the copy must leave both items on the template's stack, which shows that
        // the storage is separate and not just the wrapper.
        cw.Spent.Pop();
        Assert.Equal(2, w.Spent.Count);
        Assert.Same(outside, cw.Outside);
        Assert.Same(bullet, cw.OtherTemplate);
        Assert.Same(calls, cw.Calls);
        // The list element is a plain object outside the tree, so the copy refers to the same
        // instance instead of cloning it.
        Assert.Same(w.Boxes[0], cw.Boxes[0]);
        Assert.Equal(7, cw.Value);

        // The template keeps its own references.
        Assert.Same(a, w.Child);
        // Redirection must write only to the copy. Had it changed the template's own collections,
        // the next copy would be wired to the first one.
        Assert.Equal([a, b, outside], w.Points);
        Assert.Same(a, w.ByName["a"]);
    }

    [Fact]
    public void Collections_are_the_copys_own_and_a_shared_one_stays_shared_within_the_copy()
    {
        var (game, level, _, _, w, _, _, _) = Fixture();
        var cw = game.Instantiate(level, default, 0f).GetComponent<Wiring>()!;

        Assert.NotSame(w.Points, cw.Points);
        Assert.NotSame(w.Anchors, cw.Anchors);
        Assert.NotSame(w.ByName, cw.ByName);
        Assert.NotSame(w.Seen, cw.Seen);
        Assert.NotSame(w.SharedA, cw.SharedA);
        // Both fields of the copy hold one new list: the sharing is kept inside the copy but not
        // with the template.
        Assert.Same(cw.SharedA, cw.SharedB);
        cw.Anchors.Clear();
        cw.ByName.Clear();
        Assert.Equal(2, w.Anchors.Count);
        Assert.Equal(2, w.ByName.Count);
        // The comparer has to be carried over with the entries, or lookups by key could behave
        // differently in the copy.
        Assert.Equal(StringComparer.Ordinal, cw.ByName.Comparer);
    }

    [Fact]
    public void A_copy_stands_at_the_given_pose_under_the_given_parent_with_names_tags_and_active_flags()
    {
        var (game, level, _, _, _, _, _, calls) = Fixture();
        var holder = game.CreateObject("levelParent");
        holder.Transform.Position = new Vector3(100, 0, 0);
        // The position and rotation are world values even with a parent: the holder stands at x =
        // 100, yet the copy ends up at (5, 6, 0) and not at (105, 6, 0).
        var copy = game.Instantiate(level, new Vector3(5, 6, 0), 90f, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(5, 6, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.Rotation);
        var ca = copy.Transform.GetChild(0);
        Assert.Equal("a", ca.Name);
        Assert.Equal("people", ca.GameObject.Tag);
        Assert.Equal(new Vector3(1, 2, 0), ca.LocalPosition);
        // The child's local offset (1, 2) turned by 90 degrees becomes (-2, 1), and added to the
        // root at (5, 6) it gives (3, 7).
        AssertClose(new Vector3(5 - 2, 6 + 1, 0), ca.Position);
        Assert.False(ca.GetChild(0).GameObject.ActiveSelf);
        // The template has an "a" tagged "people" as well, but lookups by name and by tag return
        // the copy's, so templates stay out of both searches.
        Assert.Same(ca.GameObject, game.Find("a"));
        Assert.Same(ca.GameObject, game.FindWithTag("people"));
        Assert.Equal(["a.Awake", "a.OnEnable"], calls.Calls);

        var local = game.Instantiate(level, holder.Transform);
        // The overload that takes just a parent works in local space: the level's zero local
        // position is kept and the copy lands on the holder at x = 100.
        Assert.Equal(Vector3.Zero, local.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), local.Transform.Position);
    }

    [Fact]
    public void A_button_handler_bound_in_the_template_calls_the_copys_behaviour()
    {
        var game = new Game();
        var level = game.CreateTemplate("level");
        var w = level.AddComponent(new Wiring());
        var btnObj = game.CreateTemplate("next", level.Transform);
        var button = btnObj.AddComponent(new UIButton());
        button.AddListener(w.OnClick);
        // The captured behaviour lives inside the delegate's closure and not in a field of the
        // button, so redirecting the delegate's direct target would not be enough here.
        button.AddListener(() => w.Value++); // a lambda that captures the template's behaviour
        w.Handler = w.OnClick;

        var copy = game.Instantiate(level, default, 0f);
        var cw = copy.GetComponent<Wiring>()!;
        copy.Transform.GetChild(0).GetComponent<UIButton>()!.Click();
        cw.Handler!();

        // One click comes through the button's listener and one through Handler. The lambda adds
        // one to Value, and the template's own counters stay at zero.
        Assert.Equal(2, cw.Clicks);
        Assert.Equal(1, cw.Value);
        Assert.Equal(0, w.Clicks);
        Assert.Equal(0, w.Value);
    }

    [Fact]
    public void A_disabled_behaviour_is_copied_disabled_and_a_live_object_can_be_copied_with_its_state()
    {
        var game = new Game();
        var calls = new CallLog();
        var t = game.CreateTemplate("t");
        var p = t.AddComponent(new Probe { Calls = calls, Label = "t" });
        p.Enabled = false;
        var copy = game.Instantiate(t, default, 0f);
        Assert.False(copy.GetComponent<Probe>()!.Enabled);
        // A disabled behaviour still gets Awake when its object is created, but no OnEnable.
        Assert.Equal(["t.Awake"], calls.Calls);

        var live = game.CreateObject("live");
        // Child points at its own object, so the twin's Child must be the twin. Redirection
        // therefore works for live sources as well as templates.
        live.AddComponent(new Wiring { Value = 3, Child = live });
        game.Tick(1f / 60f);
        var twin = game.Instantiate(live, default, 0f);
        Assert.Equal(3, twin.GetComponent<Wiring>()!.Value);
        Assert.Same(twin, twin.GetComponent<Wiring>()!.Child);
    }

    [Fact]
    public void Templates_and_live_objects_do_not_mix_in_one_tree()
    {
        var game = new Game();
        var t = game.CreateTemplate("t");
        var live = game.CreateObject("live");
        // The three calls cover a live child under a template, a template child under a live
        // object, and a later move between the two. The last must name both objects in its
        // message.
        Assert.Throws<InvalidOperationException>(() => game.CreateObject("x", t.Transform));
        Assert.Throws<InvalidOperationException>(() => game.CreateTemplate("y", live.Transform));
        var e = Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(t.Transform));
        Assert.Contains("live", e.Message);
        Assert.Contains("'t'", e.Message);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Rotation goes through floating-point trigonometry, so a turned position is compared by
        // distance and not for exact equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
