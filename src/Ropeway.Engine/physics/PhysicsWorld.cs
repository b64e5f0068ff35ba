using System.Numerics;

namespace Ropeway.Engine.Physics;

/// <summary>
/// The 2D physics of one game, over Aether.Physics2D. World units are scene units, y up, angles in degrees.
///
/// <para>Each physics step (<see cref="Step"/>, from <see cref="Game.Tick"/> after the FixedUpdate calls):
/// colliders and bodies pick up transform and field changes (static colliders are teleported); gravity scales are
/// applied; the world steps; dynamic and moving kinematic bodies write their pose back to their transforms; trigger
/// overlaps are found. <see cref="DispatchEvents"/> then delivers the step's events.</para>
///
/// <para>Trigger pairs (<see cref="TriggerPairs"/>): two colliders form a pair when both are enabled on active
/// objects, at least one is a trigger, they are on different objects and not carried by the same rigid body, and
/// their shapes overlap after the step. Body types do not matter: two static colliders moved by their transforms
/// pair up like any others. Each step's pairs are compared with the previous step's; a pair that is gone ends,
/// including one whose collider was disabled, deactivated or destroyed since.</para>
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
/// <para>This class is the facade; the work is done by one part per job: <see cref="PhysicsRegistry"/> (what is
/// in the world and which body carries each collider), <see cref="AetherAdapter"/> (Aether's bodies, fixtures and
/// joints, poses in and out), <see cref="TriggerPairs"/>, <see cref="PhysicsEvents"/> (dispatch) and
/// <see cref="PhysicsQueries"/>.</para>
///
/// <para>Queries see colliders where the last step (or <see cref="SyncTransforms"/>) put them; a collider disabled
/// or deactivated since is skipped at once. They allocate nothing.</para>
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Rays without a length are cut here (far beyond any level).</summary>
    public const float MaxRayDistance = 1000f;

    private readonly AetherAdapter aether;
    private readonly PhysicsRegistry registry;
    private readonly TriggerPairs triggers;
    private readonly PhysicsEvents events;
    private readonly PhysicsQueries queries;

    internal PhysicsWorld(Game game)
    {
        aether = new AetherAdapter();
        registry = new PhysicsRegistry(game, aether);
        triggers = new TriggerPairs(aether.World);
        aether.BroadPhase.MayPair = triggers.MayPair;
        aether.BroadPhase.QuietLayer = triggers.QuietLayer;
        aether.BroadPhase.LayerPairsItself = triggers.LayerPairsItself;
        events = new PhysicsEvents(aether.World, triggers);
        queries = new PhysicsQueries(aether.World);
    }

    /// <summary>Whether queries report triggers unless told otherwise (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Colliders of these two layers form no trigger pairs from now on (or again do, with <paramref name="ignore"/>
    /// false). By default two <see cref="PhysicsLayer.Projectiles"/> never pair, nor two <see cref="PhysicsLayer.Riders"/>:
    /// thousands of bullets crossing each other, or a crowd bunched on the rope, would otherwise cost an exact test per
    /// overlapping two, for events nothing listens to.
    /// </summary>
    public void IgnoreLayerPair(PhysicsLayer a, PhysicsLayer b, bool ignore = true) => triggers.IgnoreLayerPair(a, b, ignore);

    /// <summary>World gravity, units per second squared (default 9.80665 down).</summary>
    public Vector2 Gravity
    {
        get => aether.Gravity;
        set => aether.Gravity = value;
    }

    /// <summary>Colliders in the scene (enabled or not).</summary>
    public int ColliderCount => registry.Colliders.Count;

    /// <summary>Rigid bodies in the scene.</summary>
    public int BodyCount => registry.Bodies.Count;

    // ---- queries -------------------------------------------------------------------------------------------

    /// <summary>
    /// The first collider met by a ray from <paramref name="origin"/> along <paramref name="direction"/> within
    /// <paramref name="distance"/>: the nearest hit, or a collider containing the origin (distance 0). A zero
    /// direction (or distance) asks whether a collider contains the origin.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        registry.FlushRehome();
        return queries.Raycast(origin, direction, distance, Resolve(triggers), layerMask);
    }

    /// <summary>The first collider (earliest registered) containing <paramref name="point"/>, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        registry.FlushRehome();
        return queries.OverlapPoint(point, Resolve(triggers), layerMask);
    }

    /// <summary>Every collider containing <paramref name="point"/>, in registration order; returns the count.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        registry.FlushRehome();
        return queries.OverlapPointAll(point, results, Resolve(triggers), layerMask);
    }

    /// <summary>Every collider whose shape overlaps the box from <paramref name="min"/> to <paramref name="max"/>, in registration order.</summary>
    public int QueryAabb(Vector2 min, Vector2 max, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        registry.FlushRehome();
        return queries.QueryAabb(min, max, results, Resolve(triggers), layerMask);
    }

    /// <summary>Every collider whose shape overlaps the circle, in registration order.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal, int layerMask = PhysicsLayers.DefaultQueries)
    {
        registry.FlushRehome();
        return queries.OverlapCircle(center, radius, results, Resolve(triggers), layerMask);
    }

    /// <summary>Moves colliders and bodies to their transforms now, for queries right after moving things.</summary>
    public void SyncTransforms()
    {
        registry.FlushRehome();
        registry.SyncHierarchy();
        AetherAdapter.SyncBodies(registry.Bodies);
        aether.SyncColliders(registry.Colliders);
    }

    private bool Resolve(TriggerQuery q) => q switch
    {
        TriggerQuery.Include => true,
        TriggerQuery.Ignore => false,
        _ => QueriesHitTriggers,
    };

    // ---- stepping ------------------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        SyncTransforms();
        registry.SyncJoints();
        aether.ApplyGravityScales(registry.Bodies, dt);
        aether.World.Step(dt);
        AetherAdapter.WriteBack(registry.Bodies);
        triggers.Find();
    }

    internal void DispatchEvents() => events.Dispatch();

    // ---- membership ----------------------------------------------------------------------------------------

    internal void Register(Collider c) => registry.Register(c);

    internal void Unregister(Collider c) => registry.Unregister(c);

    internal void OnActiveChanged(Collider c, bool active) => registry.OnActiveChanged(c, active);

    internal void Register(Rigidbody rb) => registry.Register(rb);

    internal void Unregister(Rigidbody rb) => registry.Unregister(rb);

    internal void OnActiveChanged(Rigidbody rb, bool active) => PhysicsRegistry.OnActiveChanged(rb, active);

    internal void Register(PhysicsJoint j) => registry.Register(j);

    internal void Unregister(PhysicsJoint j) => registry.Unregister(j);

    /// <inheritdoc cref="PhysicsRegistry.Relink"/>
    internal void Relink(PhysicsJoint j) => registry.Relink(j);

    internal void SetJointEnabled(PhysicsJoint j, bool enabled) => AetherAdapter.SetJointEnabled(j, enabled);

    /// <summary>Spreads the body's mass over its solid colliders by area.</summary>
    internal void ApplyMass(Rigidbody rb) => AetherAdapter.ApplyMass(rb);

    /// <summary>
    /// Makes ahead what a collider not yet added to <paramref name="owner"/> will need when it is: the static body
    /// and the fixture of its shape where the object stands now, outside the world, so that adding it later (a
    /// crowd let go in one frame) only puts them in. Nothing is in the world until then, and the collider is
    /// registered (and numbered) when it is added, as any other; an object with a rigid body, or a collider whose
    /// shape, trigger flag or frame differs by then, is built anew. Returns whether anything was made.
    /// </summary>
    public bool Prepare(Collider collider, GameObject owner) => aether.Prepare(collider, owner);

    /// <summary>Colliders built from what was prepared for them.</summary>
    internal int PreparedPutIn => aether.PreparedPutIn;
}
