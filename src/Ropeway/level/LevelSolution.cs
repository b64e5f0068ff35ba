using System.Numerics;

namespace Ropeway.Level;

/// <summary>
/// Authoring aid carried by every level: a way for the rope handle from its start to the hook, in the level's own
/// coordinates. The built-in player drags along it; nothing in the game shows or reads it.
/// </summary>
public sealed class LevelSolution : Component
{
    /// <summary>Points to drag the handle through, in order, between the handle's start and the hook.</summary>
    public Vector2[] path = [];

    /// <summary>
    /// The hazards the player times the release around: while the next person let go would meet one of them on its
    /// way, the player lifts the finger (pauses), and holds again once the way is clear. None: it holds straight on.
    /// </summary>
    public GameObject[] watch = [];

    /// <summary>Room the player keeps between a rider and a watched hazard, world units.</summary>
    public float clearance = 0.08f;

    /// <summary>The names of the built-in players, as <see cref="altPlayers"/> gives them.</summary>
    public static readonly string[] Players = ["naive", "casual", "skilled"];

    /// <summary>
    /// A second way to the hook (none when empty), for a level with two routes to choose from; the players named by
    /// <see cref="altPlayers"/> take it, with its own <see cref="altWatch"/>, the others take <see cref="path"/>.
    /// </summary>
    public Vector2[] altPath = [];

    /// <summary>The hazards timed on the second way.</summary>
    public GameObject[] altWatch = [];

    /// <summary>The players who take the second way: "naive", "casual" or "skilled".</summary>
    public string[] altPlayers = [];

    /// <summary>Whether the player of that name takes the second way.</summary>
    public bool TakesAlt(string player) => altPath.Length > 0 && Array.IndexOf(altPlayers, player) >= 0;

    /// <summary>The hazards timed on way 0 (<see cref="path"/>) or 1 (<see cref="altPath"/>).</summary>
    public GameObject[] WatchOf(int route) => route == 1 ? altWatch : watch;

    /// <summary>Whether any way of the level is timed.</summary>
    public bool Timed => watch.Length > 0 || (altPath.Length > 0 && altWatch.Length > 0);

    /// <summary>
    /// The obstacles the rope must wrap round on this route (where the level means the rope to bend). Null when the
    /// level states nothing; an empty list states that the route goes straight. The difficulty check holds the
    /// skilled player's rope to it.
    /// </summary>
    public GameObject[]? wrap;

    /// <summary>Refuses a <see cref="wrap"/> entry that names no object, or one the rope cannot bend round (no solid collider).</summary>
    public static void Check(GameObject root, string label)
    {
        if (root.GetComponent<LevelSolution>() is not { wrap: { } wrap })
            return;
        for (var i = 0; i < wrap.Length; i++)
        {
            var field = $"{label}: object \"{root.Name}\", component \"LevelSolution\", field \"wrap[{i}]\"";
            if (wrap[i] is not { } obstacle)
                throw new ContentException($"{field}: names no object (give the path of an obstacle the rope wraps round)");
            if (!obstacle.Components.Any(c => c is Collider { IsTrigger: false }))
                throw new ContentException($"{field}: \"{obstacle.Name}\" has no solid collider, so the rope cannot wrap round it");
            if (Array.IndexOf(wrap, obstacle) < i)
                throw new ContentException($"{field}: \"{obstacle.Name}\" is named twice");
        }
    }

    /// <summary>The path in world coordinates (the level copy may stand anywhere).</summary>
    public void WorldPath(List<Vector2> into) => WorldPath(into, 0);

    /// <summary>Way 0 (<see cref="path"/>) or 1 (<see cref="altPath"/>) in world coordinates.</summary>
    public void WorldPath(List<Vector2> into, int route)
    {
        foreach (var p in route == 1 ? altPath : path)
        {
            var w = Transform.TransformPoint(new Vector3(p, 0f));
            into.Add(new Vector2(w.X, w.Y));
        }
    }
}
