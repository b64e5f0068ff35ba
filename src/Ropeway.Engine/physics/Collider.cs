using System.Numerics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AShape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A trigger reports overlaps; a solid collider collides. A collider joins the physics
/// world when its object enters the scene (or when it is added to a live object) and follows its object's transform.
/// It rides on the nearest <see cref="Rigidbody"/> of its object or ancestors; without one it is a static collider
/// that is moved (teleported) whenever its transform changes. Changes to the public fields take effect at the next
/// physics step; queries skip a collider at once when it is disabled or its object deactivated.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public bool Enabled = true;
    public Vector2 Offset;

    /// <summary>Which query masks see this collider (<see cref="PhysicsLayers"/>), and which colliders it pairs with.</summary>
    public PhysicsLayer Layer;

    // Bookkeeping of the physics world; reset on template copies.
    internal int Id;
    internal int WorldIndex = -1;
    internal bool Registered;
    internal bool HierarchyActive;
    internal bool NeedsRehome;
    internal bool Degenerate;
    internal bool BuiltTrigger;
    internal ShapeFrame BuiltFrame;
    internal long PoseSig;
    internal Rigidbody? Attached;
    internal ABody? OwnBody;
    internal AFixture? Fixture;
    internal DistanceProxy Proxy;

    // The fixture this collider had before its last rebuild, kept for a turn back to that frame (a mover facing the
    // other way and back again) so that it is put back rather than built anew.
    internal AFixture? Spare;
    internal ShapeFrame SpareFrame;
    internal DistanceProxy SpareProxy;
    internal ABody? SpareBody;

    // A body and fixture made ahead (PhysicsWorld.Prepare), outside the world, for the collider's first build.
    internal ABody? PreparedBody;
    internal AFixture? PreparedFixture;
    internal ShapeFrame PreparedFrame;
    internal DistanceProxy PreparedProxy;
    internal object? PreparedBy;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Attached;

    /// <summary>Throws on authored data that cannot make a shape; names the object and the field.</summary>
    internal abstract void Validate();

    /// <summary>Builds the shape in the carrying body's space; null when the shape collapses (zero scale).</summary>
    internal abstract AShape? BuildShape(in ShapeFrame frame);

    /// <summary>Remembers the shape fields the current shape was built from.</summary>
    internal abstract void SnapshotShape();

    /// <summary>True when a shape field differs from the snapshot.</summary>
    internal abstract bool ShapeChanged();

    internal override void OnSceneEnter() => Game.Physics.Register(this);

    internal override void OnHierarchyActiveChanged(bool active) => Game.Physics.OnActiveChanged(this, active);

    internal override void OnRemoved() => Game.Physics.Unregister(this);

    internal override void OnCloned()
    {
        Id = 0;
        WorldIndex = -1;
        Registered = false;
        HierarchyActive = false;
        NeedsRehome = false;
        Degenerate = false;
        Attached = null;
        OwnBody = null;
        Fixture = null;
        Proxy = default;
        Spare = null;
        SpareBody = null;
        SpareProxy = default;
        DropPrepared();
    }

    internal void DropPrepared()
    {
        PreparedBody = null;
        PreparedFixture = null;
        PreparedProxy = default;
        PreparedBy = null;
    }
}
