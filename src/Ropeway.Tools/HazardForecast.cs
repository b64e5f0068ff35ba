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
    private readonly List<Probe> probes = [];
    private readonly List<Probe> spare = [];
    private readonly List<float> delays = [];

    // The rope's points as last seen, and for each the watched mover that carries it (a bar the rope wraps round), or null.
    private readonly List<Vector2> ropeSeen = [];
    private readonly List<Vector2> ropeNow = [];
    private readonly List<Behaviour?> carriedBy = [];
    private bool anyCarried;

    // One watched hazard as it stands now, read once for a whole forecast (nothing moves while the player thinks)
    // and then tested at every point of the way: a turret's shots and clock, a laser's beam, or the deadly parts of
    // anything else with the mover that carries each.
    private sealed class Probe
    {
        public gun? Gun;
        public laser? Laser;
        public float Reach;
        public Vector2 From;
        public Vector2 To;
        public Vector2 Axis;
        public Vector2? Spawn;
        public float Timer;
        public float Interval;
        public readonly List<(Vector2 At, Vector2 Axis)> Shots = [];
        public readonly List<(Vector2 At, float Reach, Motion Motion)> Parts = [];
    }

    // How a point carried by a mover moves over the coming seconds, read once from the mover as it stands now.
    private readonly struct Motion
    {
        private readonly int kind; // 0 still, 1 orbit, 2 straight flight, 3 back and forth along a line
        private readonly Vector2 centre;
        private readonly Vector2 origin;
        private readonly float angle;
        private readonly float rate;
        private readonly float radius;
        private readonly Vector3 flight;
        private readonly Vector2 axis;
        private readonly float start;
        private readonly float? low;
        private readonly float? high;

        public Motion(HazardForecast forecast, Behaviour? mover)
        {
            switch (mover)
            {
                case rotateemeny r when r.RotationCenter != null:
                    kind = 1;
                    centre = Flat(r.RotationCenter.Transform.Position);
                    origin = Flat(r.GameObject.Transform.Position);
                    angle = MathF.Atan2(origin.Y - centre.Y, origin.X - centre.X);
                    rate = r.angularspeed;
                    radius = r.rotationRadius;
                    break;
                case bullet b:
                    kind = 2;
                    flight = BulletFlight.Axis(b.Dir) * BulletFlight.Speed;
                    break;
                case gun1 g1:
                    kind = 2;
                    flight = BulletFlight.Axis(g1.Dir) * BulletFlight.Speed;
                    break;
                case patrol or movefront or movecross:
                    kind = 3;
                    var (line, velocity) = Line(mover);
                    axis = line;
                    start = Vector2.Dot(Flat(mover.Transform.Position), line);
                    rate = Vector2.Dot(velocity, line);
                    if (forecast.tracks.TryGetValue(mover, out var track))
                        (low, high) = (track.Low, track.High);
                    break;
            }
        }

        // Where the point standing at at now will be t s from now.
        public Vector2 After(Vector2 at, float t)
        {
            switch (kind)
            {
                case 1:
                    var a = angle + (rate * t);
                    return at + (centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius) - origin);
                case 2:
                    return at + Flat(flight * t);
                case 3:
                    return at + (axis * Travel(t));
                default:
                    return at;
            }
        }

        // How far along its line the mover will have gone in t s: straight on, folded back at the turns seen so far.
        private float Travel(float t)
        {
            var s = start + (rate * t);
            if (low is not { } lo || high is not { } hi || !(hi > lo))
                return s - start;
            var span = hi - lo;
            var u = (s - lo) % (2f * span);
            if (u < 0f)
                u += 2f * span;
            return (u <= span ? lo + u : hi - (u - span)) - start;
        }
    }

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

    /// <summary>
    /// True when a person let go <paramref name="delay"/> s from now would come within <paramref name="clearance"/>
    /// of a hazard of <paramref name="watch"/> on its way to the hook.
    /// </summary>
    public bool Threatens(gamemanager level, IReadOnlyList<GameObject> watch, float clearance, float delay)
    {
        delays.Clear();
        delays.Add(delay);
        return Threatens(level, watch, clearance);
    }

    /// <summary>
    /// True when a person let go at any moment within the next <paramref name="horizon"/> s (tested every 0.1 s from
    /// now) would come within <paramref name="clearance"/> of a hazard of <paramref name="watch"/> on its way.
    /// </summary>
    public bool ThreatensWithin(gamemanager level, IReadOnlyList<GameObject> watch, float clearance, float horizon)
    {
        delays.Clear();
        for (var delay = 0f; delay <= horizon + 1e-3f; delay += 0.1f)
            delays.Add(delay);
        return Threatens(level, watch, clearance);
    }

    private bool Threatens(gamemanager level, IReadOnlyList<GameObject> watch, float clearance)
    {
        if (watch.Count == 0 || level.spawnedno >= level.peopleparent.Count)
            return false;
        var next = level.peopleparent[level.spawnedno];
        var speed = next.GetComponent<Riders.follow>()?.movespeed ?? 6f;
        if (!BuildWay(level, next) || !(speed > 0f))
            return false;
        Prepare(watch, RiderReach + clearance);
        var duration = MathF.Min(along[^1] / speed, LookAhead);
        if (anyCarried)
            return ThreatensCarried(next, speed, duration);
        for (var t = 0f; t <= duration; t += Step)
        {
            var p = PointAt(t * speed);
            foreach (var probe in probes)
            {
                foreach (var delay in delays)
                {
                    if (Meets(probe, p, MathF.Max(0f, t + delay + Skew)))
                        return true;
                }
            }
        }

        return false;
    }

    // A rope carried by a moving bar is, for each moment, where the bar will have taken it by then.
    private bool ThreatensCarried(GameObject rider, float speed, float duration)
    {
        foreach (var delay in delays)
        {
            for (var t = 0f; t <= duration; t += Step)
            {
                var at = MathF.Max(0f, t + delay + Skew);
                MoveWay(rider, at);
                var p = PointAt(t * speed);
                foreach (var probe in probes)
                {
                    if (Meets(probe, p, at))
                        return true;
                }
            }
        }

        return false;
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
                p = new Motion(this, m).After(p, t);
            Add(p);
        }
    }

    // Reads every watched hazard that is there now into a probe.
    private void Prepare(IReadOnlyList<GameObject> watch, float near)
    {
        spare.AddRange(probes);
        probes.Clear();
        foreach (var w in watch)
        {
            if (w == null || w.IsDestroyed || !w.ActiveInHierarchy)
                continue;
            Probe probe;
            if (spare.Count > 0)
            {
                probe = spare[^1];
                spare.RemoveAt(spare.Count - 1);
            }
            else
            {
                probe = new Probe();
            }

            probe.Gun = w.GetComponent<gun>();
            probe.Laser = probe.Gun == null ? w.GetComponent<laser>() : null;
            probe.Shots.Clear();
            probe.Parts.Clear();
            if (probe.Gun is { } g)
                ReadTurret(probe, g, near);
            else if (probe.Laser is { } l)
                (probe.Reach, probe.From, probe.To) = (near, Flat(l.Transform.Position), Flat(l.EndPoint));
            else
                ReadParts(probe, w, near);
            probes.Add(probe);
        }
    }

    private void ReadParts(Probe probe, GameObject w, float near)
    {
        colliders.Clear();
        w.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || !(c.CompareTag("enemy") || c.CompareTag("bomb")))
                continue;
            probe.Parts.Add((Flat(c.Transform.TransformPoint(new Vector3(c.Offset, 0f))), near + Reach(c), new Motion(this, MoverOf(c.Transform, w))));
        }
    }

    private static void ReadTurret(Probe probe, gun g, float near)
    {
        var shot = g.bullet?.GetComponent<Collider>();
        probe.Reach = near + (shot != null ? Reach(shot) : 0.1f);
        var aim = g.bullet?.GetComponent<gun1>() is { } own ? own.gunscript?.direction_selector ?? 0 : g.direction_selector;
        probe.Axis = Flat(BulletFlight.Axis(aim));
        foreach (var child in g.Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsBeingDestroyed)
                continue;
            // A gun1 copy flies by the turret it names, which need not be this one.
            var code = go.GetComponent<gun1>() is { } g1 ? g1.gunscript?.direction_selector ?? 0 : g.direction_selector;
            if (go.GetComponent<bullet>() != null || go.GetComponent<gun1>() != null)
                probe.Shots.Add((Flat(go.Transform.Position), Flat(BulletFlight.Axis(code))));
        }

        probe.Spawn = g.spawnpoint == null ? null : Flat(g.spawnpoint.Transform.Position);
        probe.Timer = g.Timer;
        probe.Interval = g.interval;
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

    private bool Meets(Probe probe, Vector2 p, float t)
    {
        if (probe.Gun != null)
            return TurretMeets(probe, p, t);
        if (probe.Laser is { } l)
            return l.WillBeShown(t) && DistanceToSegment(p, probe.From, probe.To) < probe.Reach;
        foreach (var (at, reach, motion) in probe.Parts)
        {
            if (Vector2.Distance(p, motion.After(at, t)) < reach)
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

    private static bool TurretMeets(Probe probe, Vector2 p, float t)
    {
        foreach (var (at, axis) in probe.Shots)
        {
            if (Vector2.Distance(p, at + (axis * BulletFlight.Speed * t)) < probe.Reach)
                return true;
        }

        if (probe.Spawn is not { } spawn)
            return false;
        for (var fired = probe.Timer; fired <= t; fired += probe.Interval)
        {
            if (Vector2.Distance(p, spawn + (probe.Axis * BulletFlight.Speed * (t - fired))) < probe.Reach)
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
