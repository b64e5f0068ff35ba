using Ropeway.Hazards;

namespace Ropeway.Level;

/// <summary>
/// Works out the teaching cards from the levels themselves: the first level, in level order, that holds a kind of
/// hazard (or people waiting on the way) introduces it with a card naming it and how to beat it. Reordering the
/// levels moves the cards with the hazards. A level's authored <see cref="LevelHint"/> replaces its cards by its
/// own line.
/// </summary>
public static class LevelHints
{
    /// <summary>Every kind, in the order the cards of one level are shown, with its title and line.</summary>
    public static readonly (string Kind, string Title, string Line)[] Kinds =
    [
        ("waiting", "PEOPLE WAITING", "Riders pick up the people waiting on their way: lead the rope past them"),
        ("movingBar", "MOVING BARS", "The bar slides to and fro: send people when it has moved out of the way"),
        ("spikes", "SPIKES", "Spikes knock riders off the rope: lead the rope clear of them"),
        ("bomb", "BOMBS", "A bomb blows up the first rider that touches it: keep the rope away"),
        ("turret", "TURRETS", "Turrets fire on a steady beat: send people between the shots"),
        ("laser", "LASERS", "A laser beam burns every rider it meets: lead the rope round the beam"),
        ("blinkingLaser", "BLINKING LASERS", "This laser blinks every 2 s: send people while the beam is off"),
        ("walker", "WALKERS", "The walker paces its ledge: send people while it walks away"),
        ("saw", "SAWS", "Saws run along their track: send people while the saw is away"),
        ("slidingSaw", "SLIDING SAWS", "This saw slides between its stops: send people while it is at the far end"),
        ("orb", "ORBS", "The orb circles round: send people just after it passes"),
        ("ring", "RING OF ORBS", "The ring of orbs turns: send people through the gaps"),
    ];

    /// <summary>The kinds a level holds, in <see cref="Kinds"/> order.</summary>
    public static List<string> KindsOf(GameObject level)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        if (level.GetComponent<gamemanager>() is { isJointPeople: true })
            found.Add("waiting");
        Walk(level, found, underMover: false);
        var list = new List<string>();
        foreach (var (kind, _, _) in Kinds)
        {
            if (found.Contains(kind))
                list.Add(kind);
        }

        return list;
    }

    /// <summary>
    /// The cards of level <paramref name="index"/> among <paramref name="levels"/> (in level order): its authored
    /// line when it has one, else a card for each kind no earlier level holds.
    /// </summary>
    public static List<HintCardText> CardsFor(IReadOnlyList<GameObject> levels, int index)
    {
        var cards = new List<HintCardText>();
        if ((uint)index >= (uint)levels.Count)
            return cards;
        var level = levels[index];
        var earlier = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < index; i++)
            earlier.UnionWith(KindsOf(levels[i]));
        var fresh = KindsOf(level).Where(k => !earlier.Contains(k)).ToArray();
        if (Authored(level) is { } authored)
        {
            cards.Add(authored with { Covers = fresh });
            return cards;
        }

        foreach (var kind in fresh)
            cards.Add(Card(kind));
        return cards;
    }

    /// <summary>
    /// The cards to show as level <paramref name="index"/> starts, given what the player has seen: its authored card
    /// when it has one and that is unseen; else a card for each kind it holds that the player has not seen yet. Played
    /// in level order this is <see cref="CardsFor"/>; a player who skipped the first level of a kind is taught it on the
    /// next level that holds it.
    /// </summary>
    public static List<HintCardText> CardsToShow(IReadOnlyList<GameObject> levels, int index, Func<string, bool> seen)
    {
        var cards = new List<HintCardText>();
        if ((uint)index >= (uint)levels.Count)
            return cards;
        var level = levels[index];
        var unseen = KindsOf(level).Where(k => !seen(k)).ToArray();
        if (Authored(level) is { } authored)
        {
            if (!seen(authored.Key))
                cards.Add(authored with { Covers = unseen });
            else
                unseen = [];
        }

        if (cards.Count == 0)
        {
            foreach (var kind in unseen)
                cards.Add(Card(kind));
        }

        return cards;
    }

    private static HintCardText Card(string kind)
    {
        foreach (var (k, title, line) in Kinds)
        {
            if (k == kind)
                return new HintCardText(kind, title, line, [kind]);
        }

        throw new ArgumentException($"no hint for \"{kind}\"", nameof(kind));
    }

    // Keyed by the level's own name, so the card stays with its level wherever the level is moved.
    private static HintCardText? Authored(GameObject level) =>
        level.GetComponent<LevelHint>() is { } hint && hint.text.Trim().Length > 0
            ? new HintCardText("level." + level.Name, "TIP", hint.text.Trim(), [])
            : null;

    private static void Walk(GameObject go, HashSet<string> found, bool underMover)
    {
        var deadly = go.Tag is "enemy" or "bomb";
        if (go.GetComponent<gun>() != null)
            found.Add("turret");
        if (go.GetComponent<laser>() is { } beam)
            found.Add(beam.isSeclectHideLazer ? "blinkingLaser" : "laser");
        if (go.Tag == "bomb")
            found.Add("bomb");
        var walker = go.GetComponent<patrol>() != null;
        var front = go.GetComponent<movefront>() != null;
        var cross = go.GetComponent<movecross>() != null;
        var slider = front || cross;
        var ring = go.GetComponent<moveIment>() != null;
        var orbit = go.GetComponent<rotateemeny>() != null;
        if (walker)
            found.Add("walker");
        if (ring)
            found.Add("ring");
        else if (orbit && (deadly || HasDeadly(go)))
            found.Add("orb");
        if (slider)
            found.Add(!(deadly || HasDeadly(go)) ? "movingBar" : front ? "saw" : "slidingSaw");
        var moving = underMover || walker || slider || ring || orbit;
        // A still "enemy" that is no shot (bullet templates are enemies too) is a bar of spikes.
        if (go.Tag == "enemy" && !moving && go.GetComponent<bullet>() == null && go.GetComponent<gun1>() == null && go.GetComponentInParent<gun>() == null)
            found.Add("spikes");
        foreach (var child in go.Transform.Children)
            Walk(child.GameObject, found, moving);
    }

    private static bool HasDeadly(GameObject go)
    {
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.Tag is "enemy" or "bomb" || HasDeadly(child.GameObject))
                return true;
        }

        return false;
    }
}
