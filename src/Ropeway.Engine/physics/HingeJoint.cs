using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Pins two bodies together at one point, free to turn about it (a hinge). Limits and motor are in degrees,
/// relative to the angle between the bodies when the joint was made; changes apply at the next physics step.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private const float Deg2Rad = MathF.PI / 180f;

    public bool UseLimits;
    public float LowerAngle;
    public float UpperAngle;
    public bool UseMotor;

    /// <summary>Degrees per second.</summary>
    public float MotorSpeed;
    public float MaxMotorTorque;

    private bool appliedLimits;
    private float appliedLower;
    private float appliedUpper;
    private bool appliedMotor;
    private float appliedSpeed;
    private float appliedTorque;

    /// <summary>Current angle between the bodies, degrees, relative to the angle at creation.</summary>
    public float JointAngle => Native is RevoluteJoint r ? r.JointAngle / Deg2Rad : 0f;

    internal override AJoint Create(ABody a, ABody b, AVector2 localA, AVector2 localB)
    {
        var joint = new RevoluteJoint(a, b, localA, localB, false) { CollideConnected = EnableCollision };
        Native = joint;
        Apply(joint);
        return joint;
    }

    internal override void Sync()
    {
        if (Native is not RevoluteJoint r)
            return;
        if (UseLimits != appliedLimits || LowerAngle != appliedLower || UpperAngle != appliedUpper
            || UseMotor != appliedMotor || MotorSpeed != appliedSpeed || MaxMotorTorque != appliedTorque)
            Apply(r);
    }

    private void Apply(RevoluteJoint r)
    {
        r.LimitEnabled = UseLimits;
        r.SetLimits(MathF.Min(LowerAngle, UpperAngle) * Deg2Rad, MathF.Max(LowerAngle, UpperAngle) * Deg2Rad);
        r.MotorEnabled = UseMotor;
        r.MotorSpeed = MotorSpeed * Deg2Rad;
        r.MaxMotorTorque = MaxMotorTorque;
        appliedLimits = UseLimits;
        appliedLower = LowerAngle;
        appliedUpper = UpperAngle;
        appliedMotor = UseMotor;
        appliedSpeed = MotorSpeed;
        appliedTorque = MaxMotorTorque;
    }
}
