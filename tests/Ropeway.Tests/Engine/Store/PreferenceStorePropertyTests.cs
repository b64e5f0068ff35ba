using CsCheck;

namespace Ropeway.Tests.Engine.Store;

/// <summary>
/// The store against generated sequences of writes, deletions, groups of writes, groups that fail, and kills at any
/// step of a file write (the process dies; a new store opens the folder). A model of what was durably written says
/// what the new store must read: a kill before the replace keeps the last durable values, a kill after it keeps the
/// new ones, and a group's writes land all together or not at all. A failing sequence shrinks to a short one.
/// </summary>
public class PreferenceStorePropertyTests
{
    private static readonly string[] Steps = ["write", "replace", "done"];

    /// <summary>0 set, 1 delete, 2 a group of <see cref="Inner"/>, 3 such a group whose step throws at its end.</summary>
    public sealed record Op(int Kind, int Key, int Value, int KillAt, Op[] Inner)
    {
        public override string ToString()
        {
            var kill = KillAt > 0 ? $" (killed at \"{Steps[KillAt - 1]}\")" : "";
            return Kind switch
            {
                0 => $"SetInt(k{Key}, {Value}){kill}",
                1 => $"DeleteKey(k{Key}){kill}",
                _ => $"Group{(Kind == 3 ? " that throws" : "")} [{string.Join("; ", Inner.Select(i => i.ToString()))}]{kill}",
            };
        }
    }

    private sealed class Killed : Exception;

    private sealed class StepFailed : Exception;

    private static readonly Gen<Op> Writes =
        from kind in Gen.Int[0, 1]
        from key in Gen.Int[0, 3]
        from value in Gen.Int[0, 3]
        select new Op(kind, key, value, 0, []);

    private static readonly Gen<Op> Ops =
        from kind in Gen.Int[0, 3]
        from key in Gen.Int[0, 3]
        from value in Gen.Int[0, 3]
        from killAt in Gen.Int[0, 6]
        from inner in kind >= 2 ? Writes.Array[1, 4] : Gen.Const(Array.Empty<Op>())
        select new Op(kind, key, value, killAt <= 3 ? killAt : 0, inner);

    // Applies a plain write to the model; true when it changed a value (and so makes the store write).
    private static bool Apply(SortedDictionary<string, int> values, Op op)
    {
        var key = $"k{op.Key}";
        if (op.Kind == 1)
            return values.Remove(key);
        if (values.TryGetValue(key, out var old) && old == op.Value)
            return false;
        values[key] = op.Value;
        return true;
    }

    private static void Run(PreferenceStore store, Op op)
    {
        switch (op.Kind)
        {
            case 0:
                store.SetInt($"k{op.Key}", op.Value);
                break;
            case 1:
                store.DeleteKey($"k{op.Key}");
                break;
            default:
                store.Group(() =>
                {
                    foreach (var i in op.Inner)
                        Run(store, i);
                    if (op.Kind == 3)
                        throw new StepFailed();
                });
                break;
        }
    }

    [Fact]
    public void After_any_writes_and_kills_a_new_store_reads_what_was_durably_written()
    {
        Ops.Array[1, 12].Sample(
            ops =>
            {
                using var dir = new TempFolder();
                var durable = new SortedDictionary<string, int>(StringComparer.Ordinal);
                var live = new SortedDictionary<string, int>(StringComparer.Ordinal);
                var store = new PreferenceStore(dir.Path);
                foreach (var op in ops)
                {
                    var next = new SortedDictionary<string, int>(live, StringComparer.Ordinal);
                    var writes = false;
                    if (op.Kind <= 1)
                    {
                        writes = Apply(next, op);
                    }
                    else
                    {
                        foreach (var i in op.Inner)
                            writes |= Apply(next, i);
                        if (op.Kind == 3)
                        {
                            next = new SortedDictionary<string, int>(live, StringComparer.Ordinal);
                            writes = false;
                        }
                    }

                    var killAt = op.KillAt > 0 ? Steps[op.KillAt - 1] : null;
                    store.WriteStep = step =>
                    {
                        if (step == killAt)
                            throw new Killed();
                    };
                    var killed = false;
                    try
                    {
                        Run(store, op);
                    }
                    catch (Killed)
                    {
                        killed = true;
                    }
                    catch (StepFailed) when (op.Kind == 3)
                    {
                    }

                    Assert.Equal(writes && killAt != null, killed);
                    if (killed)
                    {
                        if (killAt == "done")
                            durable = next;
                        store = new PreferenceStore(dir.Path);
                        live = new SortedDictionary<string, int>(durable, StringComparer.Ordinal);
                        Assert.Equal(durable, store.Values);
                        continue;
                    }

                    live = next;
                    if (writes)
                        durable = new SortedDictionary<string, int>(next, StringComparer.Ordinal);
                    Assert.Equal(live, store.Values);
                }

                Assert.Equal(durable, new PreferenceStore(dir.Path).Values);
            },
            seed: PropertySeed.For(3),
            iter: Math.Min(PropertySeed.Iterations, 150),
            threads: 1,
            print: ops => string.Join("\n", ops.Select(o => o.ToString())));
    }
}
