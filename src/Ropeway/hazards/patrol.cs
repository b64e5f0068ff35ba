using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>
/// Walks along its own +x every frame and turns round (a half turn about y, which mirrors it) where its probe
/// point, ahead of it, finds no ground within 0.2 below.
/// </summary>
public sealed class patrol : Behaviour
{
    /// <summary>Length of the probe ray.</summary>
    public const float ProbeLength = 0.2f;

    /// <summary>Walking speed, world units per second.</summary>
    public float speed;

    /// <summary>True while in the normal facing (rotation zero): the next turn flips it.</summary>
    public bool movingright;

    /// <summary>The probe point the ray starts from, normally ahead of the walker's feet.</summary>
    public GameObject? groundetection;

    protected internal override void Update()
    {
        MoverProbe.Step(Transform, Vector3.UnitX, speed * Time.DeltaTime);
        if (MoverProbe.Cast(Physics, groundetection, -Vector2.UnitY, ProbeLength) != null)
            return;
        Transform.EulerAngles = movingright ? new Vector3(0f, -180f, 0f) : Vector3.Zero;
        movingright = !movingright;
    }
}
