namespace Ropeway.Engine.Core;

/// <summary>
/// The live objects under each name, in the order they came under it (entering the scene, or a rename). Leaving a
/// name (destroyed, renamed) only changes the object's stamp, so its entry stops counting where it stands: a crowd
/// of one name destroyed together costs O(1) each, not a search and shift of the list each. A list is compacted
/// once its stale entries outnumber the live ones, so a look-up never reads more than about twice what counts, and
/// a name nothing lives under any more is forgotten: a stale entry holds its destroyed object, and through it the
/// level it belonged to.
/// </summary>
internal sealed class NameIndex
{
    private const int SpareCount = 4;
    private const int SpareCapacity = 512;
    private readonly Dictionary<string, List<NameEntry>> lists = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> staleCounts = new(StringComparer.Ordinal);

    // Emptied lists kept for the next name (a splash's name comes and goes with every death): a few small ones only.
    private readonly Stack<List<NameEntry>> spares = new(SpareCount);

    /// <summary>The object comes under its current name, after every object already under it.</summary>
    public void Add(GameObject go)
    {
        go.NameStamp++;
        if (!lists.TryGetValue(go.Name, out var list))
            lists[go.Name] = list = spares.Count > 0 ? spares.Pop() : [];
        list.Add(new NameEntry(go, go.NameStamp));
    }

    /// <summary>The object leaves <paramref name="name"/> (the name it was added under).</summary>
    public void Remove(GameObject go, string name)
    {
        go.NameStamp++;
        if (!lists.TryGetValue(name, out var list))
            return;
        var stale = staleCounts.GetValueOrDefault(name) + 1;
        if (stale * 2 >= list.Count)
        {
            // Read once per half of the list gone stale: O(1) a removal.
            list.RemoveAll(static e => e.Stamp != e.Obj.NameStamp);
            stale = 0;
            if (list.Count == 0)
            {
                lists.Remove(name);
                staleCounts.Remove(name);
                if (spares.Count < SpareCount && list.Capacity <= SpareCapacity)
                    spares.Push(list);
                return;
            }
        }

        staleCounts[name] = stale;
    }

    /// <summary>The first object under the name that is active and not being destroyed, or null.</summary>
    public GameObject? FindActive(string name)
    {
        if (!lists.TryGetValue(name, out var list))
            return null;
        foreach (var (go, stamp) in list)
        {
            if (stamp == go.NameStamp && go.ActiveInHierarchy && !go.IsBeingDestroyed)
                return go;
        }

        return null;
    }

    /// <summary>Entries held for the name, stale ones included (tests check that they stay bounded).</summary>
    public int EntriesOf(string name) => lists.TryGetValue(name, out var list) ? list.Count : 0;
}
