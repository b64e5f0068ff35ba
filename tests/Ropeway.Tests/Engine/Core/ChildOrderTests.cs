/*
 * Compares the engine's child order with a plain list model after the same operations. Rig holds a
 * Game and, for the two parents p and q, the list of children each should have; its methods apply
 * a change to the model and to the engine, and Check compares the two through the public readers.
 * One test runs short written scripts, the other runs seeded random steps. Reads are kept apart
 * from changes on purpose, because a full read after each change would never meet several holes at
 * once.
 */
namespace Ropeway.Tests.Engine.Core;

/// <summary>
/// Children that leave leave holes that are closed up lazily; whatever reads the order (GetChild, GetSiblingIndex,
/// Children, ChildCount, Find) must see exactly what a plain list with Remove and Insert would hold.
/// </summary>
public class ChildOrderTests
{
    private const float Dt = 1f / 60f;

    // The fixture: parent "p" (the one checked), "q" to move children to and from, and the roots.
    private sealed class Rig
    {
        public readonly Game Game = new();
        /// <summary>
        /// Maps a name to the object last created with it; destroyed objects stay in here, so users
        /// have to filter on IsDestroyed where that matters.
        /// </summary>
        public readonly Dictionary<string, GameObject> Objects = [];
        /// <summary>
        /// Expected children by parent. It has entries for p and q alone, so objects may be put
        /// under these two or at the root, and root order is not modelled.
        /// </summary>
        public readonly Dictionary<Transform, List<Transform>> Model = [];
        public readonly GameObject P;
        public readonly GameObject Q;

        public Rig()
        {
            P = Game.CreateObject("p");
            Q = Game.CreateObject("q");
            Model[P.Transform] = [];
            Model[Q.Transform] = [];
        }

        public void Add(string name, GameObject parent)
        {
            var go = Game.CreateObject(name, parent.Transform);
            // A repeated name overwrites the entry. After "add a a b a c", the script's "kill a"
            // therefore hits the third a and leaves a, a, c once b is gone.
            Objects[name] = go;
            Model[parent.Transform].Add(go.Transform);
        }

        public void Reparent(GameObject go, GameObject? parent)
        {
            // Moving to the current parent changes nothing. Without this return the model would
            // take the child out and append it, wrongly expecting it to go last.
            if (go.Transform.Parent == parent?.Transform)
                return;
            // The old parent has to be read before SetParent replaces it, or the child would be
            // left behind in the old list.
            if (go.Transform.Parent is { } old)
                Model[old].Remove(go.Transform);
            go.Transform.SetParent(parent?.Transform);
            if (parent != null)
                Model[parent.Transform].Add(go.Transform);
        }

        public void MoveTo(GameObject go, int index)
        {
            if (go.Transform.Parent is not { } parent)
                return;
            var list = Model[parent];
            // The child is taken out before the index is clamped, so the index counts positions
            // among the others. With a, e, c, d, moving a to 9 clamps to 3 and gives e, c, d, a.
            list.Remove(go.Transform);
            list.Insert(Math.Clamp(index, 0, list.Count), go.Transform);
            // The raw index is passed on, negative or too large as it may be, so the engine's own
            // clamping is tested against the model's.
            go.Transform.SetSiblingIndex(index);
        }

        // Destroyed together, in one end of frame.
        public void Kill(IEnumerable<GameObject> dead)
        {
            foreach (var go in dead)
            {
                // Destroy only queues the object, so its parent can still be read here, and the
                // single Tick below then removes the whole batch in one go.
                if (go.Transform.Parent is { } parent)
                    Model[parent].Remove(go.Transform);
                Game.Destroy(go);
            }

            Game.Tick(Dt);
        }

        public void Check(string when)
        {
            foreach (var (parent, expected) in Model)
            {
                // The count is compared first, so a mismatch is reported clearly before GetChild
                // is asked for an index that may not exist.
                Assert.True(expected.Count == parent.ChildCount, $"{when}: {parent.Name} has {parent.ChildCount} children, expected {expected.Count}");
                for (var i = 0; i < expected.Count; i++)
                {
                    Assert.True(expected[i] == parent.GetChild(i), $"{when}: child {i} of {parent.Name} is {parent.GetChild(i).Name}, expected {expected[i].Name}");
                    Assert.Equal(i, expected[i].GetSiblingIndex());
                }

                Assert.Equal(expected.Select(t => t.Name), parent.Children.Select(t => t.Name));
                Assert.Equal(expected.Select(t => t.GameObject), parent.Children.Select(t => t.GameObject));
                // With duplicate names Find must return the first child in order, so the expected
                // object is looked up by name and not taken to be t itself.
                foreach (var t in expected)
                    Assert.Same(expected.First(e => e.Name == t.Name), parent.Find(t.Name));
            }
        }
    }

    // A script, one step per ';': "add NAMES" (under p), "kill NAMES" (destroyed together), "away NAME" (to q),
    // "back NAME" (to p), "root NAME", "move NAME I", "first NAME", "last NAME", "?" (read everything). Only ChildCount
    // is read between the "?" steps, so holes pile up the way a frame's deaths leave them.
    [Theory]
    [InlineData("add a b c d e f; kill b d; ?; kill a f; ?")]
    [InlineData("add a b c d e; kill a b c d; add f g; ?; kill g; ?")]
    [InlineData("add a b c d e; kill e; kill d; ?; add x; ?")]
    [InlineData("add a b c d e; kill b; move e 1; ?; move a 9; first d; ?")]
    [InlineData("add a b c d; kill c; last a; ?; kill a; first b; ?")]
    [InlineData("add a b c d e; away b; away d; back b; ?; back d; ?")]
    [InlineData("add a b c d e f g h; kill a c e g; away b; root h; ?; back b; ?")]
    [InlineData("add a b c; kill a b c; ?; add d e; kill e; ?")]
    [InlineData("add a b c d e; kill a; move e 0; kill b; ?; move c 2; ?")]
    [InlineData("add a a b a c; kill b; ?; kill a; ?")]
    public void Scripts_of_inserts_removals_and_moves_keep_the_order_of_a_plain_list(string script)
    {
        var rig = new Rig();
        // Traced for the second script: adding a to e, killing a to d and adding f and g leaves e,
        // f, g at the first "?", although four holes precede e when f and g are appended. Killing
        // g then leaves e, f.
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A local function, so that words[1] is read only by the steps that have a name; "?"
            // has none and would fail on an eager lookup.
            GameObject One() => rig.Objects[words[1]];
            switch (words[0])
            {
                case "add":
                    foreach (var name in words.Skip(1))
                        rig.Add(name, rig.P);
                    break;
                case "kill":
                    rig.Kill(words.Skip(1).Select(n => rig.Objects[n]).Distinct().ToList());
                    break;
                case "away":
                    rig.Reparent(One(), rig.Q);
                    break;
                case "back":
                    rig.Reparent(One(), rig.P);
                    break;
                case "root":
                    rig.Reparent(One(), null);
                    break;
                case "move":
                    rig.MoveTo(One(), int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case "first":
                    // Done by hand on the model because Rig has no method for it. The child must
                    // have a parent, so a script cannot use "first" or "last" on a root object.
                    rig.Model[One().Transform.Parent!].Remove(One().Transform);
                    rig.Model[One().Transform.Parent!].Insert(0, One().Transform);
                    One().Transform.SetAsFirstSibling();
                    break;
                case "last":
                    rig.Model[One().Transform.Parent!].Remove(One().Transform);
                    rig.Model[One().Transform.Parent!].Add(One().Transform);
                    One().Transform.SetAsLastSibling();
                    break;
                case "?":
                    rig.Check(step);
                    break;
                default:
                    throw new ArgumentException(step);
            }

            Assert.Equal(rig.Model[rig.P.Transform].Count, rig.P.Transform.ChildCount);
        }

        rig.Check("at the end");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_inserts_removals_moves_and_batches_of_deaths_match_a_plain_list(int seed)
    {
        // The fixed seed makes a run repeatable, so the step number in a failure message leads
        // back to the same state.
        var rng = new Random(seed);
        var rig = new Rig();
        var next = 0;
        for (var step = 0; step < 1500; step++)
        {
            var live = rig.Objects.Values.Where(o => !o.IsDestroyed).ToList();
            var roll = rng.Next(12);
            // Fewer than four live objects forces an addition, which keeps the picks below from
            // drawing on an empty list. Otherwise the twelve rolls split into four for adding and
            // two each for killing, reparenting, moving and checking.
            if (roll < 4 || live.Count < 4)
            {
                // The running number keeps names unique, and about one child in four goes to q.
                rig.Add("c" + next++.ToString(System.Globalization.CultureInfo.InvariantCulture), rng.Next(4) == 0 ? rig.Q : rig.P);
            }
            else if (roll < 6)
            {
                // A batch of deaths in one frame, up to a third of the live children.
                rig.Kill(live.OrderBy(_ => rng.Next()).Take(1 + rng.Next(Math.Max(1, live.Count / 3))).ToList());
            }
            else if (roll < 8)
            {
                var go = live[rng.Next(live.Count)];
                rig.Reparent(go, rng.Next(5) switch { 0 => null, 1 or 2 => rig.Q, _ => rig.P });
            }
            else if (roll < 10)
            {
                // Indexes run from -2 to one past the number of live objects, so both ends are
                // overshot. Objects at the root are skipped by MoveTo.
                rig.MoveTo(live[rng.Next(live.Count)], rng.Next(-2, live.Count + 2));
            }
            else
            {
                // About one step in six reads everything, which lets removals and moves pile up in
                // between.
                rig.Check("step " + step.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        rig.Check("at the end");
    }
}
