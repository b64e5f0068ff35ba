/*
 * Finds deaths by polling: the caller runs AfterFrame after each game step, and it scans the
 * level's riders and hands each newly dead one to Note. Note blames the closest tagged object or
 * laser beam and appends a mark to Deaths. Neither the seen set nor Deaths is cleared, so use one
 * instance per played game.
 */
using System.Numerics;
using Ropeway.Editor;
using Ropeway.Level;
using Ropeway.Riders;

namespace Ropeway.Tools;

/// <summary>
/// Notes, frame by frame, where riders die in a played level (level coordinates) and the nearest hazard at that
/// moment: a deadly tagged object, or a laser's beam.
/// </summary>
public sealed class DeathWatch
{
    private readonly HashSet<GameObject> seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> hazards = [];
    private readonly List<follow> leads = [];
    private readonly List<joinpeople> extras = [];

    public List<DeathMark> Deaths { get; } = [];

    public void AfterFrame(Game game)
    {
        var level = gamemanager.Instance;
        if (level == null || level.IsDestroyed)
            return;
        var root = level.GameObject;
        leads.Clear();
        root.GetComponentsInChildren(leads);
        extras.Clear();
        root.GetComponentsInChildren(extras);
        foreach (var f in leads)
        {
            var box = f.GetComponent<PolygonCollider>();
            // Death is read from two signs together: zero speed and a disabled collider. seen.Add
            // must stay last, or a living rider would enter the set and its later death would be
            // missed.
            if (f.movespeed == 0f && box is { Enabled: false } && seen.Add(f.GameObject))
                Note(game, root, f.GameObject);
        }

        foreach (var j in extras)
        {
            if (j.IsDead && seen.Add(j.GameObject))
                Note(game, root, j.GameObject);
        }
    }

    private void Note(Game game, GameObject root, GameObject person)
    {
        var at = person.Transform.Position;
        hazards.Clear();
        game.FindAllWithTag("enemy", hazards);
        game.FindAllWithTag("bomb", hazards);
        // This text and DeathCause.Other remain when no live hazard or beam is found.
        var best = "a hazard";
        var cause = DeathCause.Other;
        var bestD = float.MaxValue;
        foreach (var h in hazards)
        {
            if (!h.ActiveInHierarchy || h.IsDestroyed)
                continue;
            var d = Vector3.Distance(h.Transform.Position, at);
            if (d < bestD)
            {
                bestD = d;
                best = LevelCheck.PathOf(root, h);
                cause = DeathRecord.Classify(h);
            }
        }

        var beams = new List<Hazards.laser>();
        root.GetComponentsInChildren(beams);
        foreach (var l in beams)
        {
            if (l.laserpos == null)
                continue;
            var d = ToSegment(new Vector2(at.X, at.Y), l.Transform.Position, l.laserpos.Transform.Position);
            // Beams compete with the best tagged object so far; on a tie the tagged object stays.
            if (d < bestD)
            {
                bestD = d;
                best = LevelCheck.PathOf(root, l.GameObject);
                cause = DeathCause.Laser;
            }
        }

        // Distances use world positions; only the stored mark is converted to the level root's
        // space.
        var local = root.Transform.InverseTransformPoint(at);
        Deaths.Add(new DeathMark(local.X, local.Y, best, DeathRecord.Key(cause)));
    }

    private static float ToSegment(Vector2 p, Vector3 a3, Vector3 b3)
    {
        var a = new Vector2(a3.X, a3.Y);
        var b = new Vector2(b3.X, b3.Y);
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: a=(0,0), b=(4,0), p=(7,4) gives 28/16,
        // clamped to 1, so distance 5. A near-zero length uses a, avoiding division by zero.
        var t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
