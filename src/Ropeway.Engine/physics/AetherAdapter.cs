using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;

namespace Ropeway.Engine.Physics;

/// <summary>
/// The Aether side of the physics: the engine world, the bodies and fixtures built for colliders and rigid bodies,
/// the engine joints, and the copying of poses between transforms and bodies before and after each step.
/// </summary>
internal sealed class AetherAdapter
{
    internal const long Unsynced = long.MinValue;
    private const float Deg2Rad = MathF.PI / 180f;

    // Jumps longer than this are not taken as motion that will go on (a respawn, a reset).
    private const float MaxPredictedMotion = 0.5f;

    private readonly PolygonPrototypes polygons = new();
    private ABody? ground;

    public AetherAdapter()
    {
        World = new AWorld(BroadPhase) { Gravity = new AVector2(0f, -9.80665f) };
        // Triggers are worked out by the trigger-pair engine, not by Aether's sensor contacts.
        World.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
    }

    public AWorld World { get; }

    /// <summary>The world's broadphase, which drops pairs that can never matter before Aether sorts them.</summary>
    public FilteredBroadPhase BroadPhase { get; } = new();

    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToAether();
    }

    // ---- bodies and fixtures -------------------------------------------------------------------------------

    /// <summary>Creates the engine body of a rigid body where its transform stands.</summary>
    public void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var body = World.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Deg2Rad, Rigidbody.ToAether(rb.BodyType));
        body.Tag = rb;
        body.SleepingAllowed = true;
        rb.Body = body;
        rb.ApplySettings();
        body.Enabled = rb.HierarchyActive;
        rb.PoseSig = ChainSignature(t, null);
    }

    /// <summary>Removes a rigid body's engine body, with its fixtures and joints.</summary>
    public void RemoveBody(Rigidbody rb) => World.Remove(rb.Body!);

    /// <summary>Removes the static body a collider without a rigid body stood on.</summary>
    public void RemoveOwnBody(Collider c)
    {
        if (c.OwnBody == null)
            return;
        World.Remove(c.OwnBody);
        c.OwnBody = null;
    }

    /// <summary>Spreads the body's mass over its solid colliders by area.</summary>
    public static void ApplyMass(Rigidbody rb)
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

    /// <summary>Colliders built from what was prepared for them (tests and benches read it).</summary>
    public int PreparedPutIn { get; private set; }

    /// <summary>The body and fixture of a collider's first build, made ahead off the world (see <see cref="PhysicsWorld.Prepare"/>).</summary>
    public bool Prepare(Collider c, GameObject owner)
    {
        if (c.IsAttached || c.Registered || owner.IsTemplate || owner.GetComponentInParent<Rigidbody>() != null)
            return false;
        try
        {
            c.Validate();
        }
        catch (InvalidOperationException)
        {
            return false; // adding it reports the fault, naming the object
        }

        var t = owner.Transform;
        var plane = t.PlaneMatrix;
        var angle = t.Rotation * Deg2Rad;
        var frame = ShapeFrame.From(plane, new Vector2(plane.M31, plane.M32), angle);
        var shape = c is PolygonCollider polygon ? polygons.Get(polygon, frame) : c.BuildShape(frame);
        if (shape == null)
            return false;
        var p = t.Position;
        // Placed by its setters: off the world they set the pose a body made in the world at that pose gets.
        var body = new ABody { Position = new AVector2(p.X, p.Y), Rotation = angle, Tag = c };
        var fixture = new AFixture(shape) { IsSensor = c.IsTrigger, Tag = c };
        body.Add(fixture);
        c.SnapshotShape();
        c.BuiltTrigger = c.IsTrigger;
        c.PreparedBody = body;
        c.PreparedFixture = fixture;
        c.PreparedFrame = frame;
        c.PreparedProxy = new DistanceProxy(fixture.Shape, 0);
        c.PreparedBy = this;
        return true;
    }

    // The prepared body and fixture go in when nothing that shapes them has changed since they were made.
    private bool PutInPrepared(Collider c)
    {
        var body = c.PreparedBody;
        var fixture = c.PreparedFixture;
        // The frame exactly as made: a shape a bit off from the one built fresh could meet a hazard differently.
        var fits = body != null && fixture != null && c.PreparedBy == this && c.Attached == null && c.OwnBody == null
            && !c.ShapeChanged() && c.IsTrigger == c.BuiltTrigger && FrameOf(c).Exactly(c.PreparedFrame);
        var frame = c.PreparedFrame;
        var proxy = c.PreparedProxy;
        c.DropPrepared();
        if (!fits)
            return false;
        var t = c.Transform;
        var p = t.Position;
        body!.Position = new AVector2(p.X, p.Y);
        body.Rotation = t.Rotation * Deg2Rad;
        c.PoseSig = ChainSignature(t, null);
        c.BuiltFrame = frame;
        c.Proxy = proxy;
        c.Degenerate = false;
        // In the world with its fixture: the proxy is made here, where a fresh build makes it.
        World.Add(body);
        c.OwnBody = body;
        c.Fixture = fixture;
        PreparedPutIn++;
        return true;
    }

    /// <summary>
    /// Builds the collider's fixture, on its rigid body or on a static body of its own. A fixture taken off earlier
    /// (<see cref="DestroyFixture"/>) is kept as the collider's spare: when the shape is unchanged and the spare was
    /// built for the frame now wanted (an object turned back, or shown again), it is put back instead of a new one,
    /// so an object that turns back and forth, or a shot taken out of play and fired again, allocates nothing.
    /// </summary>
    public void Build(Collider c)
    {
        if (c.PreparedBody != null && PutInPrepared(c))
            return;
        var (spare, spareFrame, spareProxy, spareBody) = (c.Spare, c.SpareFrame, c.SpareProxy, c.SpareBody);
        var sameShape = (c.Fixture != null || spare != null) && !c.ShapeChanged();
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
                c.OwnBody = World.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Deg2Rad, ABodyType.Static);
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
        AFixture fixture;
        if (sameShape && Fits(spare, spareFrame, spareBody, c, body, frame))
        {
            // The spare from before this build; the fixture just taken off stays the spare.
            fixture = spare!;
            c.Proxy = spareProxy;
            c.BuiltFrame = spareFrame;
        }
        else if (sameShape && c.Spare != spare && Fits(c.Spare, c.SpareFrame, c.SpareBody, c, body, frame))
        {
            // The fixture just taken off fits again (a build asked for without a change that matters).
            fixture = c.Spare!;
            c.Proxy = c.SpareProxy;
            c.BuiltFrame = c.SpareFrame;
            (c.Spare, c.SpareFrame, c.SpareProxy, c.SpareBody) = (spare, spareFrame, spareProxy, spareBody);
        }
        else
        {
            var shape = c is PolygonCollider polygon ? polygons.Get(polygon, frame) : c.BuildShape(frame);
            if (shape == null)
            {
                c.Degenerate = true;
                return;
            }

            // The fixture takes a copy of the shape.
            fixture = new AFixture(shape) { IsSensor = c.IsTrigger, Tag = c };
            c.Proxy = new DistanceProxy(fixture.Shape, 0);
        }

        if (c.Spare == fixture)
            c.Spare = null;
        c.Degenerate = false;
        body.Add(fixture);
        c.Fixture = fixture;
        if (rb != null)
            ApplyMass(rb);
    }

    private static bool Fits(AFixture? spare, in ShapeFrame spareFrame, ABody? spareBody, Collider c, ABody body, in ShapeFrame frame) =>
        spare != null && spareBody == body && spare.IsSensor == c.IsTrigger && spareFrame.SameAs(frame);

    /// <summary>Takes the collider's fixture off its body; it stays as the collider's spare.</summary>
    public static void DestroyFixture(Collider c)
    {
        var f = c.Fixture;
        if (f == null)
            return;
        (c.Spare, c.SpareFrame, c.SpareProxy, c.SpareBody) = (f, c.BuiltFrame, c.Proxy, f.Body);
        c.Fixture = null;
        f.Body?.Remove(f);
        if (c.Attached != null)
            ApplyMass(c.Attached);
    }

    // ---- joints --------------------------------------------------------------------------------------------

    /// <summary>Creates the engine joint between the joint's body and its connected body (or the ground).</summary>
    public void AddJoint(PhysicsJoint j)
    {
        var own = j.OwnBody!;
        var other = j.ConnectedBody;
        var (localA, localB) = Anchors(j, own, other);
        ABody bodyB;
        if (other != null)
        {
            bodyB = other.Body!;
        }
        else
        {
            ground ??= World.CreateBody(AVector2.Zero, 0f, ABodyType.Static);
            bodyB = ground;
        }

        var native = j.Create(own.Body!, bodyB, localA, localB);
        native.Enabled = j.Enabled;
        World.Add(native);
    }

    public void RemoveJoint(PhysicsJoint j)
    {
        if (j.Native?.World != null)
            World.Remove(j.Native);
        j.Native = null;
    }

    public static void SetJointEnabled(PhysicsJoint j, bool enabled)
    {
        var native = j.Native!;
        native.Enabled = enabled;
        // A joint switched on must act on bodies that fell asleep meanwhile; one switched off lets them fall.
        native.BodyA.Awake = true;
        native.BodyB.Awake = true;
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

    // ---- poses ---------------------------------------------------------------------------------------------

    /// <summary>Bodies whose transform chain changed are put where their transforms now say.</summary>
    public static void SyncBodies(List<Rigidbody> bodies)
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

    /// <summary>Fixtures follow their colliders: dropped when off, rebuilt on a new shape or frame, static ones moved.</summary>
    public void SyncColliders(List<Collider> colliders)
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

    public void ApplyGravityScales(List<Rigidbody> bodies, float dt)
    {
        var g = World.Gravity;
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || !body.IgnoreGravity || rb.GravityScale == 0f || body.BodyType != ABodyType.Dynamic || !body.Enabled || !body.Awake)
                continue;
            body.LinearVelocity += g * (rb.GravityScale * dt);
        }
    }

    /// <summary>Dynamic and moving kinematic bodies write their pose back to their transforms.</summary>
    public static void WriteBack(List<Rigidbody> bodies)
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

    /// <summary>Puts the body on the transform's pose; false when it was there already.</summary>
    public static bool Teleport(ABody body, Transform t)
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
    public static long ChainSignature(Transform t, Transform? stop)
    {
        long sum = 0;
        for (var x = t; x != null && x != stop; x = x.Parent)
            sum += x.Version;
        return sum;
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
            World.ContactManager.BroadPhase.MoveProxy(f.Proxies[0].ProxyId, ref box, motion);
        }

        body.SetTransformIgnoreContacts(ref to, angle);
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

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
