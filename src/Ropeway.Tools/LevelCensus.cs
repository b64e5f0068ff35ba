using System.Globalization;
using Ropeway.Level;
using Ropeway.Riders;

namespace Ropeway.Tools;

/// <summary>
/// The people of the level being played, counted from their objects, against the level's counters: every person of
/// the crowd (those on the start platform and the extra people who joined) is waiting, on the rope, arrived or dead,
/// and the people not yet resolved (<c>recived</c>) are the waiting ones and those on the rope. Used by the fuzz
/// harness after its frames.
/// </summary>
public static class LevelCensus
{
    /// <summary>What does not add up in the current level, or null (also when no level is running).</summary>
    public static string? Problem(Game game)
    {
        var g = gamemanager.Instance;
        if (g == null || g.IsDestroyed || g.GameObject.IsBeingDestroyed || g.Game != game || g.peopleparent.Count == 0)
            return null;

        int waiting = 0, riding = 0, arrived = 0, dead = 0, joined = 0;
        var crowd = g.peopleparent;
        for (var i = 0; i < crowd.Count; i++)
        {
            var person = crowd[i];
            var f = person.IsDestroyed ? null : person.GetComponent<follow>();
            if (f != null && g.reachedpeople.Contains(person))
                arrived++;
            else if (f == null || person.IsBeingDestroyed || f.movespeed == 0f)
                dead++;
            else if (i >= g.spawnedno)
                waiting++;
            else
                riding++;
        }

        var extras = new List<joinpeople>();
        g.GameObject.GetComponentsInChildren(extras);
        foreach (var j in extras)
        {
            if (!j.HasJoined)
                continue;
            joined++;
            if (j.HasArrived)
                arrived++;
            else if (j.IsDead || j.GameObject.IsBeingDestroyed)
                dead++;
            else
                riding++;
        }

        string Census() => string.Create(CultureInfo.InvariantCulture,
            $"crowd {crowd.Count} + {joined} joined: {arrived} arrived, {dead} dead, {waiting} waiting, {riding} on the rope; recived {g.recived}, childs {g.childs}, spawnedno {g.spawnedno}");

        if (arrived + dead + waiting + riding != crowd.Count + joined)
            return "the people do not add up: " + Census();
        if (g.recived != waiting + riding)
            return "recived is not the waiting people and those on the rope: " + Census();
        if (g.childs != arrived)
            return "childs is not the number of arrivals: " + Census();
        if (g.spawnedno < 0 || g.spawnedno > crowd.Count)
            return "spawnedno is outside the crowd: " + Census();
        return null;
    }

    /// <summary>The first object of the scene (active or not) whose position is not a finite number, or null.</summary>
    public static string? NonFinite(Game game)
    {
        foreach (var root in game.Roots)
        {
            var bad = NonFinite(root.Transform);
            if (bad != null)
                return bad;
        }

        return null;
    }

    private static string? NonFinite(Transform t)
    {
        var p = t.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            return $"object \"{t.GameObject.Name}\" is at {p}";
        foreach (var c in t.Children)
        {
            var bad = NonFinite(c);
            if (bad != null)
                return bad;
        }

        return null;
    }
}
