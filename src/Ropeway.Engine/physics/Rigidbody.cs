using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Ropeway.Engine.Physics;

/// <summary>
/// A 2D rigid body. The colliders of its object and of descendants without a nearer body move with it. A dynamic
/// body writes its position and rotation back to the transform after every physics step; setting the transform
/// from code teleports the body (its velocity is kept). Added at run time it takes over its object's colliders at
/// once; destroyed (<see cref="Game.Destroy(Component)"/>) they fall back to static colliders at the end of the frame.
/// Angles are degrees, as on <see cref="Transform"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    private const float Deg2Rad = MathF.PI / 180f;

    private RigidbodyType bodyType = RigidbodyType.Dynamic;
    private float gravityScale = 1f;
    private float mass = 1f;
    private float linearDamping;
    private float angularDamping;
    private bool freezeRotation;

    // Motion asked for before the body exists (template or not yet in the scene).
    private Vector2 velocity;
    private float angularVelocity;
    private Vector2 pendingForce;
    private float pendingTorque;

    internal ABody? Body;
    internal bool Registered;
    internal bool HierarchyActive;
    internal int WorldIndex = -1;
    internal long PoseSig;
    internal List<Collider> Colliders = [];

    public RigidbodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
                return;
            bodyType = value;
            if (Body != null)
            {
                Body.BodyType = ToAether(value);
                ApplySettings();
                Game.Physics.ApplyMass(this);
            }
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0: floats, 2: falls twice as fast).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            ApplySettings();
        }
    }

    /// <summary>Total mass, spread over the body's solid colliders by their area.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(Mass), value, "Rigidbody.Mass must be positive and finite");
            mass = value;
            if (Body != null)
                Game.Physics.ApplyMass(this);
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            ApplySettings();
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = value;
            ApplySettings();
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = value;
            ApplySettings();
        }
    }

    /// <summary>Linear velocity, world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            if (Body != null)
                Body.LinearVelocity = value.ToAether();
            else
                velocity = value;
        }
    }

    /// <summary>Angular velocity, degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity / Deg2Rad : angularVelocity;
        set
        {
            if (Body != null)
                Body.AngularVelocity = value * Deg2Rad;
            else
                angularVelocity = value;
        }
    }

    /// <summary>World position of the body (the transform's position between steps).</summary>
    public Vector2 Position => Body != null ? Body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>World rotation in degrees.</summary>
    public float Rotation => Body != null ? Body.Rotation / Deg2Rad : Transform.Rotation;

    public bool IsSleeping => Body != null && !Body.Awake;

    public void WakeUp()
    {
        if (Body != null)
            Body.Awake = true;
    }

    /// <summary>A force (mass times acceleration) applied at the centre of mass during the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (Body != null)
            Body.ApplyForce(force.ToAether(), Body.WorldCenter);
        else
            pendingForce += force;
    }

    /// <summary>A force applied at a world point during the next physics step (may spin the body).</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point)
    {
        if (Body != null)
            Body.ApplyForce(force.ToAether(), point.ToAether());
        else
            pendingForce += force;
    }

    /// <summary>An instant change of momentum (mass times velocity), at the centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Body != null)
            Body.ApplyLinearImpulse(impulse.ToAether());
        else if (bodyType == RigidbodyType.Dynamic)
            velocity += impulse / mass;
    }

    /// <summary>A torque (degrees-based, counter-clockwise) applied during the next physics step.</summary>
    public void AddTorque(float torque)
    {
        if (Body != null)
            Body.ApplyTorque(torque * Deg2Rad);
        else
            pendingTorque += torque;
    }

    internal static ABodyType ToAether(RigidbodyType type) => type switch
    {
        RigidbodyType.Kinematic => ABodyType.Kinematic,
        RigidbodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Pushes the settings onto a freshly made or changed body.</summary>
    internal void ApplySettings()
    {
        if (Body == null)
            return;
        // Aether only knows gravity on or off; other scales get the difference added each step.
        Body.IgnoreGravity = gravityScale != 1f;
        Body.FixedRotation = freezeRotation;
        Body.LinearDamping = linearDamping;
        Body.AngularDamping = angularDamping;
    }

    /// <summary>Hands motion asked for before the body existed to the new body.</summary>
    internal void ApplyPendingMotion()
    {
        if (Body == null)
            return;
        if (velocity != Vector2.Zero)
            Body.LinearVelocity = velocity.ToAether();
        if (angularVelocity != 0f)
            Body.AngularVelocity = angularVelocity * Deg2Rad;
        if (pendingForce != Vector2.Zero)
            Body.ApplyForce(pendingForce.ToAether(), Body.WorldCenter);
        if (pendingTorque != 0f)
            Body.ApplyTorque(pendingTorque * Deg2Rad);
        velocity = Vector2.Zero;
        angularVelocity = 0f;
        pendingForce = Vector2.Zero;
        pendingTorque = 0f;
    }

    internal override void OnSceneEnter() => Game.Physics.Register(this);

    internal override void OnHierarchyActiveChanged(bool active) => Game.Physics.OnActiveChanged(this, active);

    internal override void OnRemoved() => Game.Physics.Unregister(this);

    internal override void OnCloned()
    {
        Body = null;
        Registered = false;
        HierarchyActive = false;
        WorldIndex = -1;
        Colliders = [];
    }
}
