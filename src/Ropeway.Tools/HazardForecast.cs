using System.Numerics;
using Ropeway.Hazards;
using Ropeway.Level;

namespace Ropeway.Tools;

/// <summary>
/// What the built-in player foresees before it lets the next person go: that person's way along the rope at its
/// speed, against where the hazards it watches will be. Bullets fly straight, turrets fire on their clock, lasers
/// blink on theirs and orbits turn at their speed; a walker or slider keeps going the way it goes, and turns where it
/// has been seen to turn before (as a player learns a pattern). Allocation is fine here: this runs for the player,
/// not in the game.
/// </summary>
public sealed class HazardForecast
{
    /// <summary>About half the size of a rider on the rope, world units.</summary>
    public const float RiderReach = 0.18f;

    /// <summary>Seconds between the points of the way that are tested.</summary>
    public const float Step = 0.03f;

    /// <summary>How far ahead the player looks, seconds.</summary>
    public const float LookAhead = 4f;

    private readonly List<Vector2> way = [];
    private readonly List<float> along = [];
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<Behaviour, Track> tracks = [];

    // The rope's points as last seen, and for each the watched mover that carries it (a bar the rope wraps round), or null.
    private readonly List<Vector2> ropeSeen = [];
    private readonly List<Vector2> ropeNow = [];
    private readonly List<Behaviour?> carriedBy = [];
    private bool anyCarried;

    // What the player has seen of a back-and-forth mover: where along its line it turned, and which way it went.
    private sealed class Track
    {
        public float? Low;
        public float? High;
        public float LastSign;
    }

    /// <summary>
    /// How far off the player's sense of the hazards' timing is, seconds: it sees each hazard where it will be that
    /// much later (earlier when negative) than it will. 0 for a player that judges them right.
    /// </summary>
    public float Skew { get; set; }

    /// <summary>Forgets the movers seen so far (a new level).</summary>
    public void Forget()
    {
        tracks.Clear();
        ropeSeen.Clear();
        carriedBy.Clear();
        anyCarried = false;
    }

    /// <summary>
    /// Watches the movers of <paramref name="watch"/> and the level's rope once a frame: a bend of the rope that moves
    /// as a watched mover does (the rope wraps round a moving bar) is foreseen to go on moving with it.
    /// </summary>
    public void Observe(gamemanager level, IReadOnlyList<GameObject> watch, float dt)
    {
        Observe(watch);
        ReadRope(level, ropeNow);
        anyCarried = false;
        var same = ropeSeen.Count == ropeNow.Count && dt > 0f;
        carriedBy.Clear();
        for (var i = 0; i < ropeNow.Count; i++)
        {
            Behaviour? by = null;
            if (same)
            {
                var v = (ropeNow[i] - ropeSeen[i]) / dt;
                if (v.Length() > 0.01f)
                    by = CarrierOf(watch, v);
            }

            carriedBy.Add(by);
            anyCarried |= by != null;
        }

        ropeSeen.Clear();
        ropeSeen.AddRange(ropeNow);
    }

    // The watched mover that moves as fast and the same way as a point of the rope, or null.
    private static Behaviour? CarrierOf(IReadOnlyList<GameObject> watch, Vector2 velocity)
    {
        foreach (var w in watch)
        {
            if (w == null || w.IsDestroyed)
                continue;
            foreach (var c in w.Components)
            {
                if (c is not (patrol or movefront or movecross))
                    continue;
                var mv = Line((Behaviour)c).Velocity;
                if (mv.Length() > 0f && Vector2.Distance(mv, velocity) < (0.15f * mv.Length()) + 0.02f)
                    return (Behaviour)c;
            }
        }

        return null;
    }

    private static void ReadRope(gamemanager level, List<Vector2> into)
    {
        into.Clear();
        var rope = level.ropeparent.Transform;
        RopeSegment? last = null;
        for (var i = 0; i < rope.ChildCount; i++)
        {
            if (rope.GetChild(i).GetComponent<RopeSegment>() is { } s)
            {
                into.Add(Flat(s.FrontBandPoint));
                last = s;
            }
        }

        if (last != null)
            into.Add(Flat(last.BackBandPoint));
    }

    /// <summary>Watches the movers of <paramref name="watch"/> once a frame, so that their turning points are known.</summary>
    public void Observe(IReadOnlyList<GameObject> watch)
    {
        foreach (var w in watch)
        {
            if (w == null || w.IsDestroyed)
                continue;
            foreach (var c in w.Components)
            {
                if (c is patrol or movefront or movecross)
                    Observe((Behaviour)c);
            }
        }
    }

    private void Observe(Behaviour m)
    {
        if (!tracks.TryGetValue(m, out var track))
            tracks[m] = track = new Track();
        var (axis, velocity) = Line(m);
        var sign = MathF.Sign(Vector2.Dot(velocity, axis));
        var at = Vector2.Dot(Flat(m.Transform.Position), axis);
        if (track.LastSign > 0f && sign < 0f)
            track.High = at;
        else if (track.LastSign < 0f && sign > 0f)
            track.Low = at;
        if (sign != 0f)
            track.LastSign = sign;
    }

    // The fixed line a mover runs along, and its velocity now.
    private static (Vector2 Axis, Vector2 Velocity) Line(Behaviour m) => m switch
    {
        patrol p => (Vector2.UnitX, p.Transform.Right * p.speed),
        movefront f => (Vector2.UnitY, f.Transform.Up * f.speed),
        movecross c => (c.Transform.Up, c.Transform.Up * (c.up ? c.speed : -c.speed)),
        _ => (Vector2.UnitX, Vector2.Zero),
    };

    // How far along its line a mover will have gone in t s: straight on, folded back at the turns seen so far.
    private float Travel(Behaviour m, float t)
    {
        var (axis, velocity) = Line(m);
        var at = Vector2.Dot(Flat(m.Transform.Position), axis);
        var v = Vector2.Dot(velocity, axis);
        var s = at + (v * t);
        if (!tracks.TryGetValue(m, out var track) || track.Low is not { } low || track.High is not { } high || !(high > low))
            return s - at;
        var span = high - low;
        var u = (s - low) % (2f * span);
        if (u < 0f)
            u += 2f * span;
        return (u <= span ? low + u : high - (u - span)) - at;
    }

    /// <summary>
    /// True when a person let go <paramref name="delay"/> s from now would come within <paramref name="clearance"/>
    /// of a hazard of <paramref name="watch"/> on its way to the hook.
    /// </summary>
    public bool Threatens(gamemanager level, IReadOnlyList<GameObject> watch, float clearance, float delay)
    {
        if (watch.Count == 0 || level.spawnedno >= level.peopleparent.Count)
            return false;
        var next = level.peopleparent[level.spawnedno];
        var speed = next.GetComponent<Riders.follow>()?.movespeed ?? 6f;
        if (!BuildWay(level, next) || !(speed > 0f))
            return false;
        var duration = MathF.Min(along[^1] / speed, LookAhead);
        for (var t = 0f; t <= duration; t += Step)
        {
            // A rope carried by a moving bar is where the bar will have taken it by then.
            if (anyCarried)
                MoveWay(next, MathF.Max(0f, t + delay + Skew));
            var p = PointAt(t * speed);
            foreach (var w in watch)
            {
                if (w != null && !w.IsDestroyed && w.ActiveInHierarchy && Meets(w, p, MathF.Max(0f, t + delay + Skew), clearance))
                    return true;
            }
        }

        return false;
    }

    private bool BuildWay(gamemanager level, GameObject rider)
    {
        way.Clear();
        along.Clear();
        Add(Flat(rider.Transform.Position));
        var rope = level.ropeparent.Transform;
        RopeSegment? last = null;
        for (var i = 0; i < rope.ChildCount; i++)
        {
            if (rope.GetChild(i).GetComponent<RopeSegment>() is { } s)
            {
                Add(Flat(s.FrontBandPoint));
                last = s;
            }
        }

        if (last != null)
            Add(Flat(last.BackBandPoint));
        return way.Count >= 2;
    }

    // The way as it will hang t s from now: each point a mover carries moved on with that mover.
    private void MoveWay(GameObject rider, float t)
    {
        way.Clear();
        along.Clear();
        Add(Flat(rider.Transform.Position));
        for (var i = 0; i < ropeSeen.Count; i++)
        {
            var p = ropeSeen[i];
            if (i < carriedBy.Count && carriedBy[i] is { } m)
                p += Line(m).Axis * Travel(m, t);
            Add(p);
        }
    }

    private void Add(Vector2 p)
    {
        along.Add(way.Count == 0 ? 0f : along[^1] + Vector2.Distance(way[^1], p));
        way.Add(p);
    }

    private Vector2 PointAt(float distance)
    {
        for (var k = 1; k < way.Count; k++)
        {
            if (distance <= along[k])
            {
                var len = along[k] - along[k - 1];
                return len > 0f ? Vector2.Lerp(way[k - 1], way[k], (distance - along[k - 1]) / len) : way[k];
            }
        }

        return way[^1];
    }

    private bool Meets(GameObject w, Vector2 p, float t, float clearance)
    {
        var near = RiderReach + clearance;
        if (w.GetComponent<gun>() is { } g)
            return TurretMeets(g, p, t, near);
        if (w.GetComponent<laser>() is { } l)
            return l.WillBeShown(t) && DistanceToSegment(p, Flat(l.Transform.Position), Flat(l.EndPoint)) < near;

        colliders.Clear();
        w.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || !(c.CompareTag("enemy") || c.CompareTag("bomb")))
                continue;
            var at = Flat(c.Transform.TransformPoint(new Vector3(c.Offset, 0f)));
            var reach = near + Reach(c);
            if (Sweep(MoverOf(c.Transform, w), at, t, out var from, out var to) ? DistanceToSegment(p, from, to) < reach : Vector2.Distance(p, from) < reach)
                return true;
        }

        return false;
    }

    // The nearest moving behaviour on the collider's object or above it, up to the watched object.
    private static Behaviour? MoverOf(Transform from, GameObject watched)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is rotateemeny or patrol or movefront or movecross or bullet or gun1)
                    return (Behaviour)c;
            }

            if (t.GameObject == watched)
                break;
        }

        return null;
    }

    // Where a point carried by a mover may be t s from now: one point, or anywhere on a stretch.
    private bool Sweep(Behaviour? mover, Vector2 at, float t, out Vector2 from, out Vector2 to)
    {
        to = default;
        var w = mover?.GameObject;
        switch (mover)
        {
            case rotateemeny r when r.RotationCenter != null:
                var c = Flat(r.RotationCenter.Transform.Position);
                var o = Flat(w!.Transform.Position);
                var a = MathF.Atan2(o.Y - c.Y, o.X - c.X) + (r.angularspeed * t);
                from = at + (c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r.rotationRadius) - o);
                return false;
            case bullet b:
                from = at + Flat(BulletFlight.Axis(b.Dir) * BulletFlight.Speed * t);
                return false;
            case gun1 g1:
                from = at + Flat(BulletFlight.Axis(g1.Dir) * BulletFlight.Speed * t);
                return false;
            case patrol or movefront or movecross:
                from = at + (Line(mover).Axis * Travel(mover, t));
                return false;
            default:
                from = at;
                return false;
        }
    }

    private bool TurretMeets(gun g, Vector2 p, float t, float near)
    {
        var shot = g.bullet?.GetComponent<Collider>();
        var reach = near + (shot != null ? Reach(shot) : 0.1f);
        var aim = g.bullet?.GetComponent<gun1>() is { } own ? own.gunscript?.direction_selector ?? 0 : g.direction_selector;
        var axis = Flat(BulletFlight.Axis(aim));
        foreach (var child in g.Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsBeingDestroyed)
                continue;
            // A gun1 copy flies by the turret it names, which need not be this one.
            var code = go.GetComponent<gun1>() is { } g1 ? g1.gunscript?.direction_selector ?? 0 : g.direction_selector;
            if ((go.GetComponent<bullet>() != null || go.GetComponent<gun1>() != null)
                && Vector2.Distance(p, Flat(go.Transform.Position) + (Flat(BulletFlight.Axis(code)) * BulletFlight.Speed * t)) < reach)
                return true;
        }

        if (g.spawnpoint == null)
            return false;
        var spawn = Flat(g.spawnpoint.Transform.Position);
        for (var fired = g.Timer; fired <= t; fired += g.interval)
        {
            if (Vector2.Distance(p, spawn + (axis * BulletFlight.Speed * (t - fired))) < reach)
                return true;
        }

        return false;
    }

    private static float Reach(Collider c)
    {
        var s = c.Transform.LossyScale;
        var k = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return c switch
        {
            CircleCollider circle => circle.Radius * k,
            BoxCollider box => box.Size.Length() / 2f * k,
            PolygonCollider poly => poly.Points.Max(v => v.Length()) * k,
            _ => 0.2f,
        };
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var k = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * k));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
