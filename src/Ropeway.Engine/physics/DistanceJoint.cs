using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ADistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using RopeJoint = nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Keeps the two anchors at <see cref="Distance"/> from each other: a rigid rod, springy when
/// <see cref="Frequency"/> is above 0, or a slack cord with <see cref="MaxDistanceOnly"/> (never longer, free to
/// come closer). With <see cref="AutoConfigureDistance"/> the distance is the one at creation (written back here).
/// A changed distance applies at the next physics step. The connected anchor is not configured automatically
/// (both anchors at one point would make a rod of length 0): it stays where it is set, the other body's origin by default.
/// </summary>
public sealed class DistanceJoint : PhysicsJoint
{
    public DistanceJoint() => AutoConfigureConnectedAnchor = false;

    public float Distance = 1f;
    public bool AutoConfigureDistance = true;
    public bool MaxDistanceOnly;

    /// <summary>Spring frequency in hertz; 0 makes the rod rigid.</summary>
    public float Frequency;
    public float DampingRatio;

    private float appliedDistance;
    private float appliedFrequency;
    private float appliedDamping;

    internal override AJoint Create(ABody a, ABody b, AVector2 localA, AVector2 localB)
    {
        AJoint joint;
        if (MaxDistanceOnly)
        {
            var rope = new RopeJoint(a, b, localA, localB, false) { CollideConnected = EnableCollision };
            if (AutoConfigureDistance)
                Distance = (rope.WorldAnchorB - rope.WorldAnchorA).Length();
            rope.MaxLength = MathF.Max(Distance, 0.005f);
            joint = rope;
        }
        else
        {
            var rod = new ADistanceJoint(a, b, localA, localB, false) { CollideConnected = EnableCollision };
            if (AutoConfigureDistance)
                Distance = rod.Length;
            else
                rod.Length = MathF.Max(Distance, 0.005f);
            rod.Frequency = Frequency;
            rod.DampingRatio = DampingRatio;
            joint = rod;
        }

        appliedDistance = Distance;
        appliedFrequency = Frequency;
        appliedDamping = DampingRatio;
        Native = joint;
        return joint;
    }

    internal override void Sync()
    {
        if (Distance == appliedDistance && Frequency == appliedFrequency && DampingRatio == appliedDamping)
            return;
        switch (Native)
        {
            case RopeJoint rope:
                rope.MaxLength = MathF.Max(Distance, 0.005f);
                rope.BodyA.Awake = true;
                rope.BodyB.Awake = true;
                break;
            case ADistanceJoint rod:
                rod.Length = MathF.Max(Distance, 0.005f);
                rod.Frequency = Frequency;
                rod.DampingRatio = DampingRatio;
                rod.BodyA.Awake = true;
                rod.BodyB.Awake = true;
                break;
        }

        appliedDistance = Distance;
        appliedFrequency = Frequency;
        appliedDamping = DampingRatio;
    }
}
