using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Base of the joints. A joint sits on an object with a <see cref="Rigidbody"/> and ties that body to
/// <see cref="ConnectedBody"/>, or to a fixed world point when there is none. It is made when its object enters
/// the scene (or when added to a live object) and ends when it is destroyed or either body is. A live joint can be
/// linked to another body at any time (<see cref="ConnectedBody"/>) and switched off and on (<see cref="Enabled"/>).
/// </summary>
public abstract class PhysicsJoint : Component
{
    private Rigidbody? connectedBody;
    private bool enabled = true;

    /// <summary>
    /// The other body; null ties the joint to the world point <see cref="ConnectedAnchor"/>. Setting it on a live
    /// joint links the joint anew where both bodies stand now, at once, even when it is the body it already holds:
    /// anchors and distances that configure themselves are worked out again from the current poses, and nothing of
    /// the old link carries over. A body that is not in the scene (destroyed, or a template) leaves the joint holding
    /// nothing until it is linked again.
    /// </summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            if (Registered)
                Game.Physics.Relink(this);
        }
    }

    /// <summary>A joint switched off holds nothing and keeps its settings; switched on again it holds as it was made.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (Native != null)
                Game.Physics.SetJointEnabled(this, value);
        }
    }

    /// <summary>Where the joint holds this body, in this object's local space.</summary>
    public Vector2 Anchor;

    /// <summary>Where the joint holds the other body, in its local space; a world point without a connected body.</summary>
    public Vector2 ConnectedAnchor;

    /// <summary>When set, <see cref="ConnectedAnchor"/> is computed at creation so both anchors start at the same point.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>Whether the two connected bodies still collide with each other.</summary>
    public bool EnableCollision;

    internal AJoint? Native;
    internal Rigidbody? OwnBody;
    internal bool Registered;

    /// <summary>True while the joint holds (switched on, both bodies exist).</summary>
    public bool IsActive => enabled && Native?.World != null;

    /// <summary>Makes the engine joint between body-local anchors.</summary>
    internal abstract AJoint Create(ABody a, ABody b, AVector2 localA, AVector2 localB);

    /// <summary>Picks up setting changes made since the last step.</summary>
    internal virtual void Sync() { }

    internal override void OnSceneEnter() => Game.Physics.Register(this);

    internal override void OnRemoved() => Game.Physics.Unregister(this);

    internal override void OnCloned()
    {
        Native = null;
        OwnBody = null;
        Registered = false;
    }
}
