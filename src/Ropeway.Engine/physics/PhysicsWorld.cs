using System.Numerics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Distance = nkast.Aether.Physics2D.Collision.Distance;
using DistanceInput = nkast.Aether.Physics2D.Collision.DistanceInput;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;
using SimplexCache = nkast.Aether.Physics2D.Collision.SimplexCache;

namespace Ropeway.Engine.Physics;

/// <summary>
/// The 2D physics of one game, over Aether.Physics2D. World units are scene units, y up, angles in degrees.
///
/// <para>Each physics step (<see cref="Step"/>, from <see cref="Game.Tick"/> after the FixedUpdate calls):
/// colliders and bodies pick up transform and field changes (static colliders are teleported); gravity scales are
/// applied; the world steps; dynamic and moving kinematic bodies write their pose back to their transforms; trigger
/// overlaps are found. <see cref="DispatchEvents"/> then delivers the step's events.</para>
///
/// <para>Trigger pairs: two colliders form a pair when both are enabled on active objects, at least one is a
/// trigger, they are on different objects and not carried by the same rigid body, and their shapes overlap after
/// the step. Body types do not matter: two static colliders moved by their transforms pair up like any others.
/// Candidates are the pairs the broadphase tree reports when a box leaves its margin (so the work follows what
/// moves, not the square of the count); each candidate gets an exact shape test every step until the boxes part.
/// Each step's pairs are compared with the previous step's; a pair that is gone ends, including one whose
/// collider was disabled, deactivated or destroyed since.</para>
///
/// <para>Event order, after each step: first every trigger end, then every trigger begin, each in pair order
/// (by the earlier-registered collider, then the other); then collision begins in the order Aether found them.
/// Within a pair, the earlier-registered collider's object hears first. A collider's events go to the behaviours
/// of its object, in component order, and, when its rigid body sits on another object, then to that object's
/// behaviours. Trigger calls reach disabled behaviours too; no call reaches an inactive or destroyed object.</para>
///
/// <para>Collision begins come from Aether's contacts (solid against solid, at least one body dynamic); the
/// <see cref="Collision.Normal"/> points from the other collider toward the receiving one.</para>
///
/// <para>Queries see colliders where the last step (or <see cref="SyncTransforms"/>) put them; a collider disabled
/// or deactivated since is skipped at once. They allocate nothing.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Rays without a length are cut here (far beyond any level).</summary>
    public const float MaxRayDistance = 1000f;

    private const float Deg2Rad = MathF.PI / 180f;
    private const long Unsynced = long.MinValue;

    // Jumps longer than this are not taken as motion that will go on (a respawn, a reset).
    private const float MaxPredictedMotion = 0.5f;

    // Comparison delegates, not comparers: List.Sort(IComparer) wraps the comparer in a new delegate every call.
    private static readonly Comparison<TriggerPair> PairOrder = static (a, b) => a.Key.CompareTo(b.Key);
    private static readonly Comparison<Collider> IdOrder = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly Game game;
    private readonly AWorld world;
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly List<PhysicsJoint> joints = [];
    private readonly List<Collider> rehome = [];
    private readonly List<Collider> scratchColliders = [];
    private ABody? ground;
    private int nextId = 1;
    private int hierarchySeen;

    // Trigger overlaps: this step's and last step's pairs (sorted), and the differences to dispatch.
    private readonly List<TriggerCandidate> candidates = [];
    private readonly Dictionary<long, int> candidateIndex = [];
    private List<TriggerPair> pairs = [];
    private List<TriggerPair> pairsNext = [];
    private readonly List<TriggerPair> entered = [];
    private readonly List<TriggerPair> exited = [];
    private readonly List<ContactRecord> contacts = [];
    private readonly List<ContactRecord> contactsDispatching = [];
    private readonly List<Behaviour> receivers = [];

    // Query state, kept in fields so the callbacks are made once.
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate areaCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private AVector2 queryPoint;
    private bool queryTriggers;
    private int queryMask = PhysicsLayers.DefaultQueries;
    private readonly int[] layerPairs = CreateLayerPairs();
    private Collider? queryBest;
    private List<Collider>? queryResults;
    private Vector2 areaMin;
    private Vector2 areaMax;
    private Vector2 areaCenter;
    private float areaRadius;
    private float rayFraction;
    private AVector2 rayPoint;
    private AVector2 rayNormal;

    internal PhysicsWorld(Game game)
    {
        this.game = game;
        world = new AWorld(new AVector2(0f, -9.80665f));
        // Triggers are worked out here, not by Aether's sensor contacts.
        world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.OnBroadphaseCollision += OnBroadphasePair;
        pointCallback = OnPointCandidate;
        areaCallback = OnAreaCandidate;
        rayCallback = OnRayHit;
    }

    /// <summary>Whether queries report triggers unless told otherwise (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Colliders of these two layers form no trigger pairs from now on (or again do, with <paramref name="ignore"/>
    /// false). By default two <see cref="PhysicsLayer.Projectiles"/> never pair, nor two <see cref="PhysicsLayer.Riders"/>:
    /// thousands of bullets crossing each other, or a crowd bunched on the rope, would otherwise cost an exact test per
    /// overlapping two, for events nothing listens to.
    /// </summary>
    public void IgnoreLayerPair(PhysicsLayer a, PhysicsLayer b, bool ignore = true)
    {
        if (ignore)
        {
            layerPairs[(int)a] &= ~(1 << (int)b);
            layerPairs[(int)b] &= ~(1 << (int)a);
        }
        else
        {
            layerPairs[(int)a] |= 1 << (int)b;
            layerPairs[(int)b] |= 1 << (int)a;
        }
    }

    private static int[] CreateLayerPairs()
    {
        var pairs = new int[32];
        Array.Fill(pairs, ~0);
        pairs[(int)PhysicsLayer.Projectiles] &= ~(1 << (int)PhysicsLayer.Projectiles);
        pairs[(int)PhysicsLayer.Riders] &= ~(1 << (int)PhysicsLayer.Riders);
        return pairs;
    }

    /// <summary>World gravity, units per second squared (default 9.80665 down).</summary>
    public Vector2 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToAether();
    }

    /// <summary>Colliders in the scene (enabled or not).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigid bodies in the scene.</summary>
    public int BodyCount => bodies.Count;

    // ---- queries -------------------------------------------------------------------------------------------

    /// <summary>
    /// The first collider met by a ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="distance"/>: the nearest hit, or a collider containing the origin (distance 0). A zero
    /// direction (or distance) asks whether a collider contains the origin.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        FlushRehome();
        queryMask = layerMask;
        var hitTriggers = Resolve(triggers);
        var length = direction.Length();
        var dir = length > 1e-12f ? direction / length : Vector2.Zero;
        var inside = PointQuery(origin, hitTriggers);
        if (inside != null)
            return new RaycastHit(inside, origin, -dir, 0f);
        if (dir == Vector2.Zero || !(distance > 0f))
            return default;

        var reach = MathF.Min(distance, MaxRayDistance);
        queryTriggers = hitTriggers;
        queryBest = null;
        rayFraction = 1f;
        world.RayCast(rayCallback, origin.ToAether(), (origin + (dir * reach)).ToAether());
        var best = queryBest;
        queryBest = null;
        if (best == null)
            return default;
        return new RaycastHit(best, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * reach);
    }

    /// <summary>The first collider (earliest registered) containing <paramref name="point"/>, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        FlushRehome();
        queryMask = layerMask;
        return PointQuery(point, Resolve(triggers));
    }

    /// <summary>Every collider containing <paramref name="point"/>, in registration order; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        FlushRehome();
        queryMask = layerMask;
        results.Clear();
        queryTriggers = Resolve(triggers);
        queryPoint = point.ToAether();
        queryResults = results;
        var aabb = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(pointCallback, ref aabb);
        queryResults = null;
        results.Sort(IdOrder);
        return results.Count;
    }

    /// <summary>Every collider whose shape overlaps the box from <paramref name="min"/> to <paramref name="max"/>, in registration order.</summary>
    public int QueryAabb(Vector2 min, Vector2 max, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        areaMin = Vector2.Min(min, max);
        areaMax = Vector2.Max(min, max);
        areaRadius = -1f;
        return AreaQuery(areaMin, areaMax, results, triggers, layerMask);
    }

    /// <summary>Every collider whose shape overlaps the circle, in registration order.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        areaRadius = MathF.Max(radius, 0f);
        areaCenter = center;
        return AreaQuery(center - new Vector2(areaRadius), center + new Vector2(areaRadius), results, triggers, layerMask);
    }

    /// <summary>Moves colliders and bodies to their transforms now, for queries right after moving things.</summary>
    public void SyncTransforms()
    {
        FlushRehome();
        SyncHierarchy();
        SyncBodies();
        SyncColliders();
    }

    private bool Resolve(TriggerQuery q) => q switch
    {
        TriggerQuery.Include => true,
        TriggerQuery.Ignore => false,
        _ => QueriesHitTriggers,
    };

    private bool Accept(Collider c, bool triggers) =>
        c.Registered && c.Enabled && c.HierarchyActive && !c.IsDestroyed && (triggers || !c.BuiltTrigger)
        && ((queryMask >> (int)c.Layer) & 1) != 0;

    private Collider? PointQuery(Vector2 point, bool triggers)
    {
        queryTriggers = triggers;
        queryPoint = point.ToAether();
        queryBest = null;
        queryResults = null;
        var aabb = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(pointCallback, ref aabb);
        var best = queryBest;
        queryBest = null;
        return best;
    }

    private bool OnPointCandidate(AFixture fixture)
    {
        var c = (Collider)fixture.Tag;
        if (!Accept(c, queryTriggers) || !fixture.TestPoint(ref queryPoint))
            return true;
        if (queryResults != null)
            queryResults.Add(c);
        else if (queryBest == null || c.Id < queryBest.Id)
            queryBest = c;
        return true;
    }

    private int AreaQuery(Vector2 lo, Vector2 hi, List<Collider> results, TriggerQuery triggers, int layerMask)
    {
        FlushRehome();
        queryMask = layerMask;
        results.Clear();
        queryTriggers = Resolve(triggers);
        queryResults = results;
        var aabb = new AABB(lo.ToAether(), hi.ToAether());
        world.QueryAABB(areaCallback, ref aabb);
        queryResults = null;
        results.Sort(IdOrder);
        return results.Count;
    }

    private bool OnAreaCandidate(AFixture fixture)
    {
        var c = (Collider)fixture.Tag;
        if (!Accept(c, queryTriggers))
            return true;
        fixture.Body.GetTransform(out var xf);
        var hit = areaRadius < 0f
            ? ShapeOverlap.Box(areaMin, areaMax, fixture.Shape, xf)
            : ShapeOverlap.Circle(areaCenter, areaRadius, fixture.Shape, xf);
        if (hit)
            queryResults!.Add(c);
        return true;
    }

    private float OnRayHit(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = (Collider)fixture.Tag;
        if (!Accept(c, queryTriggers))
            return -1f;
        if (queryBest == null || fraction < rayFraction || (fraction == rayFraction && c.Id < queryBest.Id))
        {
            queryBest = c;
            rayFraction = fraction;
            rayPoint = point;
            rayNormal = normal;
        }

        // Clip the ray: only nearer hits are of interest now.
        return fraction;
    }

    private static bool Overlaps(ref DistanceProxy a, ref ATransform xa, ref DistanceProxy b, ref ATransform xb)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xa, TransformB = xb, UseRadii = true };
        Distance.ComputeDistance(out var output, out SimplexCache _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    // ---- stepping ------------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        FlushRehome();
        SyncHierarchy();
        SyncBodies();
        SyncColliders();
        SyncJoints();
        ApplyGravityScales(dt);
        world.Step(dt);
        WriteBack();
        FindTriggerPairs();
    }

    internal void DispatchEvents()
    {
        if (exited.Count == 0 && entered.Count == 0 && contacts.Count == 0)
            return;
        foreach (var p in exited)
        {
            SendTrigger(p.A, p.B, enter: false);
            SendTrigger(p.B, p.A, enter: false);
        }

        foreach (var p in entered)
        {
            SendTrigger(p.A, p.B, enter: true);
            SendTrigger(p.B, p.A, enter: true);
        }

        exited.Clear();
        entered.Clear();

        // Handlers may add colliders (and so, later, contacts); dispatch from a copy.
        contactsDispatching.AddRange(contacts);
        contacts.Clear();
        foreach (var r in contactsDispatching)
        {
            SendCollision(r.A, r.B, r.Point, -r.Normal);
            SendCollision(r.B, r.A, r.Point, r.Normal);
        }

        contactsDispatching.Clear();
    }

    private void SyncHierarchy()
    {
        if (game.HierarchyVersion == hierarchySeen)
            return;
        hierarchySeen = game.HierarchyVersion;
        // Something was re-parented: attachments and poses may all have changed.
        foreach (var rb in bodies)
            rb.PoseSig = Unsynced;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (NearestRigidbody(c) != c.Attached)
                Rehome(c);
            else
                c.PoseSig = Unsynced;
        }
    }

    private void SyncBodies()
    {
        foreach (var rb in bodies)
        {
            if (!rb.HierarchyActive || rb.Body == null)
                continue;
            var sig = ChainSignature(rb.Transform, null);
            if (sig == rb.PoseSig)
                continue;
            rb.PoseSig = sig;
            if (Teleport(rb.Body, rb.Transform) && rb.Body.BodyType == ABodyType.Dynamic)
                rb.Body.Awake = true; // a body put somewhere new must not hang there asleep
            // A new scale or mirroring of the body's object reshapes its colliders; they check their frames.
            foreach (var c in rb.Colliders)
                c.PoseSig = Unsynced;
        }
    }

    private void SyncColliders()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.NeedsRehome)
                continue;
            if (!c.Enabled || !c.HierarchyActive)
            {
                if (c.Fixture != null)
                    DestroyFixture(c);
                c.Degenerate = false;
                continue;
            }

            var rebuild = (c.Fixture == null && !c.Degenerate) || c.IsTrigger != c.BuiltTrigger || c.ShapeChanged();
            if (!rebuild)
            {
                var sig = ChainSignature(c.Transform, c.Attached?.Transform);
                if (sig != c.PoseSig)
                {
                    c.PoseSig = sig;
                    // A static collider's frame holds only its scale: a move is a teleport, not a new shape.
                    if (c.Attached == null)
                    {
                        // Its own body: the pose read once serves both the frame and the teleport.
                        var plane = c.Transform.PlaneMatrix;
                        var angle = c.Transform.Rotation * Deg2Rad;
                        if (!ShapeFrame.From(plane, new Vector2(plane.M31, plane.M32), angle).SameAs(c.BuiltFrame))
                            rebuild = true;
                        else if (c.OwnBody != null)
                            Follow(c, new AVector2(plane.M31, plane.M32), angle);
                    }
                    else if (!FrameOf(c).SameAs(c.BuiltFrame))
                    {
                        rebuild = true;
                    }
                }
            }

            if (rebuild)
                Build(c);
        }
    }

    private void SyncJoints()
    {
        foreach (var j in joints)
            j.Sync();
    }

    private void ApplyGravityScales(float dt)
    {
        var g = world.Gravity;
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || !body.IgnoreGravity || rb.GravityScale == 0f || body.BodyType != ABodyType.Dynamic || !body.Enabled || !body.Awake)
                continue;
            body.LinearVelocity += g * (rb.GravityScale * dt);
        }
    }

    private void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || !rb.HierarchyActive || body.BodyType == ABodyType.Static || !body.Awake)
                continue;
            var t = rb.Transform;
            var p = body.Position;
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (!rb.FreezeRotation)
                t.Rotation = body.Rotation / Deg2Rad;
            rb.PoseSig = ChainSignature(t, null);
        }
    }

    private void OnBroadphasePair(int proxyA, int proxyB)
    {
        var broadPhase = world.ContactManager.BroadPhase;
        var fa = broadPhase.GetProxy(proxyA).Fixture;
        var fb = broadPhase.GetProxy(proxyB).Fixture;
        if ((!fa.IsSensor && !fb.IsSensor) || fa.Tag is not Collider a || fb.Tag is not Collider b)
            return;
        if (fa.Body == fb.Body || a.GameObject == b.GameObject || ((layerPairs[(int)a.Layer] >> (int)b.Layer) & 1) == 0)
            return;
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (fa, fb) = (fb, fa);
        }

        var key = ((long)a.Id << 32) | (uint)b.Id;
        var candidate = new TriggerCandidate(a, b, fa, fb);
        if (candidateIndex.TryGetValue(key, out var at))
        {
            candidates[at] = candidate;
        }
        else
        {
            candidateIndex.Add(key, candidates.Count);
            candidates.Add(candidate);
        }
    }

    private void FindTriggerPairs()
    {
        pairsNext.Clear();
        var broadPhase = world.ContactManager.BroadPhase;
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var k = candidates[i];
            var fa = k.FixtureA;
            var fb = k.FixtureB;
            var live = k.A.Fixture == fa && k.B.Fixture == fb && fa.ProxyCount > 0 && fb.ProxyCount > 0
                && broadPhase.TestOverlap(fa.Proxies[0].ProxyId, fb.Proxies[0].ProxyId);
            if (!live)
            {
                RemoveCandidate(i);
                continue;
            }

            if (ShapesOverlap(fa, fb))
                pairsNext.Add(new TriggerPair(k.A, k.B));
        }

        pairsNext.Sort(PairOrder);

        // Both lists are sorted: one merge pass gives what ended and what began.
        int a = 0, b = 0;
        while (a < pairs.Count || b < pairsNext.Count)
        {
            if (b >= pairsNext.Count || (a < pairs.Count && pairs[a].Key < pairsNext[b].Key))
            {
                exited.Add(pairs[a++]);
            }
            else if (a >= pairs.Count || pairsNext[b].Key < pairs[a].Key)
            {
                entered.Add(pairsNext[b++]);
            }
            else
            {
                a++;
                b++;
            }
        }

        (pairs, pairsNext) = (pairsNext, pairs);
    }

    private void RemoveCandidate(int i)
    {
        var k = candidates[i];
        candidateIndex.Remove(((long)k.A.Id << 32) | (uint)k.B.Id);
        var last = candidates.Count - 1;
        if (i != last)
        {
            var moved = candidates[last];
            candidates[i] = moved;
            candidateIndex[((long)moved.A.Id << 32) | (uint)moved.B.Id] = i;
        }

        candidates.RemoveAt(last);
    }

    private static bool ShapesOverlap(AFixture fa, AFixture fb)
    {
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        if (fa.Shape is CircleShape sa && fb.Shape is CircleShape sb)
        {
            var d = ATransform.Multiply(sa.Position, ref xa) - ATransform.Multiply(sb.Position, ref xb);
            var r = sa.Radius + sb.Radius;
            return d.LengthSquared() < r * r;
        }

        if (fa.Shape is CircleShape ca && fb.Shape is PolygonShape pb)
            return ShapeOverlap.Circle(ATransform.Multiply(ca.Position, ref xa).ToNumerics(), ca.Radius + pb.Radius, pb, xb);
        if (fb.Shape is CircleShape cb && fa.Shape is PolygonShape pa)
            return ShapeOverlap.Circle(ATransform.Multiply(cb.Position, ref xb).ToNumerics(), cb.Radius + pa.Radius, pa, xa);
        var ka = (Collider)fa.Tag;
        var kb = (Collider)fb.Tag;
        return Overlaps(ref ka.Proxy, ref xa, ref kb.Proxy, ref xb);
    }

    private bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not Collider a || fb.Tag is not Collider b)
            return true;
        contact.GetWorldManifold(out var normal, out var points);
        var p = contact.Manifold.PointCount >= 2 ? (points[0] + points[1]) * 0.5f : points[0];
        // Same order as trigger pairs: the earlier-registered collider first (the normal keeps pointing from A to B).
        if (a.Id < b.Id)
            contacts.Add(new ContactRecord(a, b, p.ToNumerics(), normal.ToNumerics()));
        else
            contacts.Add(new ContactRecord(b, a, p.ToNumerics(), -normal.ToNumerics()));
        return true;
    }

    // ---- dispatch ------------------------------------------------------------------------------------------

    private void CollectReceivers(Collider self)
    {
        receivers.Clear();
        AddReceivers(self.GameObject);
        var rb = self.Attached;
        if (rb != null && !rb.IsDestroyed && rb.GameObject != self.GameObject)
            AddReceivers(rb.GameObject);
    }

    private void AddReceivers(GameObject go)
    {
        if (!go.InScene || go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        var list = go.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Awoken && !b.IsDestroyed)
                receivers.Add(b);
        }
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        CollectReceivers(self);
        // Calls may add receivers elsewhere; this list is rebuilt before the next send.
        var n = receivers.Count;
        for (var i = 0; i < n && i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
                continue;
            if (enter)
                b.OnTriggerEnter(other);
            else
                b.OnTriggerExit(other);
        }
    }

    private void SendCollision(Collider self, Collider other, Vector2 point, Vector2 normal)
    {
        CollectReceivers(self);
        if (receivers.Count == 0)
            return;
        var collision = new Collision(other, self, point, normal);
        var n = receivers.Count;
        for (var i = 0; i < n && i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy)
                b.OnCollisionEnter(collision);
        }
    }

    // ---- membership ----------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered)
            return;
        c.Validate();
        var rb = NearestRigidbody(c);
        if (rb != null)
            Register(rb);
        c.Registered = true;
        c.Id = nextId++;
        c.WorldIndex = colliders.Count;
        colliders.Add(c);
        c.HierarchyActive = c.GameObject.ActiveInHierarchy;
        c.Attached = rb;
        rb?.Colliders.Add(c);
        c.PoseSig = Unsynced;
        if (c.Enabled && c.HierarchyActive)
            Build(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
            return;
        DestroyFixture(c);
        if (c.OwnBody != null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
        }

        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            c.Attached = null;
        }

        var last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[c.WorldIndex] = moved;
        moved.WorldIndex = c.WorldIndex;
        colliders.RemoveAt(last);
        c.WorldIndex = -1;
        c.Registered = false;
        c.NeedsRehome = false;
    }

    internal void OnActiveChanged(Collider c, bool active)
    {
        if (!c.Registered)
            return;
        c.HierarchyActive = active;
        if (!active)
            DestroyFixture(c);
        else if (c.Enabled && c.Fixture == null && !c.NeedsRehome)
            Build(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Registered)
            return;
        rb.Registered = true;
        rb.WorldIndex = bodies.Count;
        bodies.Add(rb);
        rb.HierarchyActive = rb.GameObject.ActiveInHierarchy;
        var t = rb.Transform;
        var p = t.Position;
        var body = world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Deg2Rad, Rigidbody.ToAether(rb.BodyType));
        body.Tag = rb;
        body.SleepingAllowed = true;
        rb.Body = body;
        rb.ApplySettings();
        body.Enabled = rb.HierarchyActive;
        rb.PoseSig = ChainSignature(t, null);

        // Colliders already in the scene below this object now ride on it.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Registered && !c.NeedsRehome && NearestRigidbody(c) != c.Attached)
                Rehome(c);
        }

        scratchColliders.Clear();
        ApplyMass(rb);
        rb.ApplyPendingMotion();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!rb.Registered)
            return;
        var body = rb.Body!;
        foreach (var j in joints)
        {
            if (j.Native != null && (j.Native.BodyA == body || j.Native.BodyB == body))
                j.Native = null;
        }

        // Removing the body takes its fixtures and joints with it; its colliders find a new carrier later.
        world.Remove(body);
        foreach (var c in rb.Colliders)
        {
            c.Fixture = null;
            c.Attached = null;
            if (!c.NeedsRehome)
            {
                c.NeedsRehome = true;
                rehome.Add(c);
            }
        }

        rb.Colliders.Clear();
        rb.Body = null;
        var last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[rb.WorldIndex] = moved;
        moved.WorldIndex = rb.WorldIndex;
        bodies.RemoveAt(last);
        rb.WorldIndex = -1;
        rb.Registered = false;
    }

    internal void OnActiveChanged(Rigidbody rb, bool active)
    {
        if (!rb.Registered || rb.Body == null)
            return;
        rb.HierarchyActive = active;
        if (active)
        {
            Teleport(rb.Body, rb.Transform);
            rb.PoseSig = ChainSignature(rb.Transform, null);
        }

        rb.Body.Enabled = active;
    }

    internal void Register(PhysicsJoint j)
    {
        if (j.Registered)
            return;
        var own = j.GameObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}' needs a Rigidbody on the same object");
        var other = j.ConnectedBody;
        if (other != null && (other.IsDestroyed || !other.GameObject.InScene))
            throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}': ConnectedBody '{other.GameObject.Name}' is not in the scene");
        if (other == own)
            throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}': ConnectedBody is the joint's own body");
        Register(own);
        j.Registered = true;
        j.OwnBody = own;
        joints.Add(j);
        Attach(j);
    }

    /// <summary>Links a live joint to its (new) connected body where both bodies stand now.</summary>
    /// <summary>
    /// Links a live joint to its connected body where both bodies stand now: always a new engine joint, even to the
    /// body it held, so nothing of the old link (its anchors, its accumulated push) carries over.
    /// </summary>
    internal void Relink(PhysicsJoint j)
    {
        var own = j.OwnBody!;
        var other = j.ConnectedBody;
        if (other == own)
            throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}': ConnectedBody is the joint's own body");
        Detach(j);
        // Nothing to hold on to: the joint rests until it is linked to a body in the scene.
        if (own.Body == null || (other != null && (other.IsDestroyed || !other.GameObject.InScene)))
            return;
        Attach(j);
    }

    internal void SetJointEnabled(PhysicsJoint j, bool enabled)
    {
        var native = j.Native!;
        native.Enabled = enabled;
        // A joint switched on must act on bodies that fell asleep meanwhile; one switched off lets them fall.
        native.BodyA.Awake = true;
        native.BodyB.Awake = true;
    }

    private void Detach(PhysicsJoint j)
    {
        if (j.Native?.World != null)
            world.Remove(j.Native);
        j.Native = null;
    }

    private void Attach(PhysicsJoint j)
    {
        var own = j.OwnBody!;
        var other = j.ConnectedBody;
        if (other != null)
            Register(other);
        var (localA, localB) = Anchors(j, own, other);
        ABody bodyB;
        if (other != null)
        {
            bodyB = other.Body!;
        }
        else
        {
            ground ??= world.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
            bodyB = ground;
        }

        var native = j.Create(own.Body!, bodyB, localA, localB);
        native.Enabled = j.Enabled;
        world.Add(native);
    }

    // Body-local anchors of a joint from the transforms, configuring the connected anchor when it does that itself.
    private static (AVector2 LocalA, AVector2 LocalB) Anchors(PhysicsJoint j, Rigidbody own, Rigidbody? other)
    {
        var t = own.Transform;
        var scale = t.LossyScale;
        var localA = new AVector2(j.Anchor.X * scale.X, j.Anchor.Y * scale.Y);
        var worldA = t.TransformPoint(new Vector3(j.Anchor, 0f));
        if (j.AutoConfigureConnectedAnchor)
        {
            j.ConnectedAnchor = other != null
                ? ToVector2(other.Transform.InverseTransformPoint(worldA))
                : new Vector2(worldA.X, worldA.Y);
        }

        if (other == null)
            return (localA, j.ConnectedAnchor.ToAether());
        var so = other.Transform.LossyScale;
        return (localA, new AVector2(j.ConnectedAnchor.X * so.X, j.ConnectedAnchor.Y * so.Y));
    }

    internal void Unregister(PhysicsJoint j)
    {
        if (!j.Registered)
            return;
        Detach(j);
        j.Registered = false;
        joints.Remove(j);
    }

    /// <summary>Spreads the body's mass over its solid colliders by area.</summary>
    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null || body.BodyType != ABodyType.Dynamic)
            return;
        var area = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.Fixture != null && !c.BuiltTrigger)
                area += c.Fixture.Shape.MassData.Area;
        }

        foreach (var c in rb.Colliders)
        {
            if (c.Fixture != null)
                c.Fixture.Shape.Density = c.BuiltTrigger || area <= 0f ? 0f : rb.Mass / area;
        }

        body.ResetMassData();
        if (area <= 0f)
            body.Mass = rb.Mass;
    }

    private void FlushRehome()
    {
        if (rehome.Count == 0)
            return;
        for (var i = 0; i < rehome.Count; i++)
        {
            var c = rehome[i];
            if (!c.Registered || !c.NeedsRehome)
                continue;
            c.NeedsRehome = false;
            Rehome(c);
        }

        rehome.Clear();
    }

    private void Rehome(Collider c)
    {
        DestroyFixture(c);
        var old = c.Attached;
        if (old != null)
        {
            old.Colliders.Remove(c);
            ApplyMass(old);
        }

        var rb = NearestRigidbody(c);
        if (rb != null)
            Register(rb);
        c.Attached = rb;
        rb?.Colliders.Add(c);
        if (rb != null && c.OwnBody != null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
        }

        c.PoseSig = Unsynced;
        c.Degenerate = false;
        if (c.Enabled && c.HierarchyActive)
            Build(c);
    }

    private static Rigidbody? NearestRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null)
                return rb;
        }

        return null;
    }

    /// <summary>Where the collider's local space sits in its carrying body's space.</summary>
    private static ShapeFrame FrameOf(Collider c)
    {
        var plane = c.Transform.PlaneMatrix;
        var carrier = c.Attached != null ? c.Attached.Transform : c.Transform;
        Vector2 origin;
        if (carrier == c.Transform)
        {
            origin = new Vector2(plane.M31, plane.M32);
        }
        else
        {
            var q = carrier.Position;
            origin = new Vector2(q.X, q.Y);
        }

        return ShapeFrame.From(plane, origin, carrier.Rotation * Deg2Rad);
    }

    private void Build(Collider c)
    {
        DestroyFixture(c);
        c.Validate();
        c.SnapshotShape();
        c.BuiltTrigger = c.IsTrigger;
        var t = c.Transform;
        c.PoseSig = ChainSignature(t, c.Attached?.Transform);

        ABody body;
        var rb = c.Attached;
        if (rb == null)
        {
            if (c.OwnBody == null)
            {
                var p = t.Position;
                c.OwnBody = world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Deg2Rad, ABodyType.Static);
                c.OwnBody.Tag = c;
            }
            else
            {
                Teleport(c.OwnBody, t);
            }

            body = c.OwnBody;
        }
        else
        {
            body = rb.Body!;
        }

        var frame = FrameOf(c);
        c.BuiltFrame = frame;
        var shape = c.BuildShape(frame);
        if (shape == null)
        {
            c.Degenerate = true;
            return;
        }

        c.Degenerate = false;
        var fixture = new AFixture(shape) { IsSensor = c.IsTrigger, Tag = c };
        body.Add(fixture);
        c.Fixture = fixture;
        c.Proxy = new DistanceProxy(fixture.Shape, 0);
        if (rb != null)
            ApplyMass(rb);
    }

    private void DestroyFixture(Collider c)
    {
        var f = c.Fixture;
        if (f == null)
            return;
        c.Fixture = null;
        f.Body?.Remove(f);
        if (c.Attached != null)
            ApplyMass(c.Attached);
    }

    /// <summary>
    /// Moves a static collider to its transform. The broadphase box is moved first with the motion, so it is
    /// stretched ahead of a collider that keeps moving the same way and needs re-inserting less often.
    /// </summary>
    private void Follow(Collider c, AVector2 to, float angle)
    {
        var body = c.OwnBody!;
        if (body.Position == to && body.Rotation == angle)
            return;
        var f = c.Fixture;
        if (f != null && f.ProxyCount > 0)
        {
            var motion = to - body.Position;
            if (motion.LengthSquared() > MaxPredictedMotion * MaxPredictedMotion)
                motion = AVector2.Zero;
            var xf = new ATransform(to, angle);
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            world.ContactManager.BroadPhase.MoveProxy(f.Proxies[0].ProxyId, ref box, motion);
        }

        body.SetTransformIgnoreContacts(ref to, angle);
    }

    /// <summary>Puts the body on the transform's pose; false when it was there already.</summary>
    private static bool Teleport(ABody body, Transform t)
    {
        var p = t.Position;
        var v = new AVector2(p.X, p.Y);
        var angle = t.Rotation * Deg2Rad;
        if (body.Position == v && body.Rotation == angle)
            return false;
        body.SetTransformIgnoreContacts(ref v, angle);
        return true;
    }

    /// <summary>
    /// Sum of the versions of <paramref name="t"/> and its ancestors up to (not including) <paramref name="stop"/>.
    /// Versions only grow, so any change of a pose in the chain changes the sum; re-parenting is caught apart.
    /// </summary>
    private static long ChainSignature(Transform t, Transform? stop)
    {
        long sum = 0;
        for (var x = t; x != null && x != stop; x = x.Parent)
            sum += x.Version;
        return sum;
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
