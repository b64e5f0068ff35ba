using System.Globalization;
using System.Text;
using Ropeway.Hazards;

namespace Ropeway.Level;

/// <summary>
/// The deaths of one level, each rider once with what killed it: the lose panel says why the level was lost, the
/// state dump and the content check name the hazards.
/// </summary>
public sealed class DeathRecord
{
    /// <summary>Number of <see cref="DeathCause"/> members.</summary>
    public static readonly int Kinds = Enum.GetValues<DeathCause>().Length;

    // Verb and what follows, so that a run of the same verb can leave it out: "8 hit by turret shots, 3 by the laser".
    private static readonly (string Verb, string Tail)[] Phrases =
    [
        ("hit", "by turret shots"),
        ("hit", "by the laser"),
        ("fell", "on spikes"),
        ("blown up", "by bombs"),
        ("cut", "by saws"),
        ("hit", "by orbs"),
        ("caught", "by walkers"),
        ("lost", "to hazards"),
    ];

    private readonly int[] counts = new int[Kinds];
    private readonly HashSet<GameObject> dead = [];
    private readonly List<(string Rider, DeathCause Cause)> riders = [];

    /// <summary>Every death, in order: the rider's name and its cause.</summary>
    public IReadOnlyList<(string Rider, DeathCause Cause)> Riders => riders;

    /// <summary>Deaths recorded.</summary>
    public int Total => riders.Count;

    public int Count(DeathCause cause) => counts[(int)cause];

    /// <summary>Records <paramref name="rider"/>'s death by <paramref name="cause"/>; a rider dies once, a second call changes nothing.</summary>
    public bool Add(GameObject rider, DeathCause cause)
    {
        if (!dead.Add(rider))
            return false;
        counts[(int)cause]++;
        riders.Add((rider.Name, cause));
        return true;
    }

    /// <summary>Records a death by <paramref name="killer"/>, an object of the level tagged "enemy" or "bomb".</summary>
    public bool Add(GameObject rider, GameObject killer) => Add(rider, Classify(killer));

    /// <summary>The kind of hazard <paramref name="killer"/> is: by what it does first, then by how it looks.</summary>
    public static DeathCause Classify(GameObject killer)
    {
        if (killer.GetComponent<bullet>() != null || killer.GetComponent<gun1>() != null)
            return DeathCause.Turret;
        if (killer.CompareTag("bomb"))
            return DeathCause.Bomb;
        var look = killer.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "";
        var colon = look.IndexOf(':', StringComparison.Ordinal);
        switch (colon >= 0 ? look[..colon] : look)
        {
            case "spikes":
                return DeathCause.Spikes;
            case "saw":
                return DeathCause.Saw;
            case "orb":
                return DeathCause.Orb;
            case "walker":
                return DeathCause.Walker;
            case "bullet":
                return DeathCause.Turret;
        }

        // A hazard drawn some other way is named by how it moves (itself or the ring that carries it).
        for (var t = killer.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<patrol>() != null)
                return DeathCause.Walker;
            if (go.GetComponent<rotateemeny>() != null || go.GetComponent<moveIment>() != null)
                return DeathCause.Orb;
            if (go.GetComponent<movefront>() != null || go.GetComponent<movecross>() != null)
                return DeathCause.Saw;
        }

        // A hazard that stands still is the spiked bar, however it is drawn.
        return killer.CompareTag("enemy") ? DeathCause.Spikes : DeathCause.Other;
    }

    /// <summary>Stored name of a cause in the state dump ("turret", "laser", ...).</summary>
    public static string Key(DeathCause cause) => cause.ToString().ToLowerInvariant();

    /// <summary>Deaths by cause, most first (ties in the causes' order), causes without deaths left out.</summary>
    public List<(DeathCause Cause, int Count)> ByCount()
    {
        var list = new List<(DeathCause, int)>();
        for (var i = 0; i < Kinds; i++)
        {
            if (counts[i] > 0)
                list.Add(((DeathCause)i, counts[i]));
        }

        list.Sort(static (a, b) => a.Item2 != b.Item2 ? b.Item2.CompareTo(a.Item2) : a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>"8 hit by turret shots, 3 by the laser, 2 fell on spikes"; empty when nobody died.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        string? verb = null;
        foreach (var (cause, count) in ByCount())
        {
            var (v, rest) = Phrases[(int)cause];
            if (text.Length > 0)
                text.Append(", ");
            text.Append(count.ToString(CultureInfo.InvariantCulture)).Append(' ');
            if (v != verb)
                text.Append(v).Append(' ');
            text.Append(rest);
            verb = v;
        }

        return text.ToString();
    }
}
