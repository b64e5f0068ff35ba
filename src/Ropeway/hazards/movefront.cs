using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>
/// Moves along its own +y every frame and turns over (a half turn about x) when its probe point, looking 0.01
/// down, meets anything that is not a person: a rising one then sinks, a sinking one rises.
/// </summary>
public sealed class movefront : Behaviour
{
    /// <summary>Length of the probe ray.</summary>
    public const float ProbeLength = 0.01f;

    /// <summary>Speed along the moving axis, world units per second.</summary>
    public float speed;

    /// <summary>True while in the normal facing (rotation zero): the next turn flips it.</summary>
    public bool movingright;

    /// <summary>The probe point the ray starts from.</summary>
    public GameObject? groundetection;

    protected internal override void Update()
    {
        MoverProbe.Step(Transform, Vector3.UnitY, speed * Time.DeltaTime);
        var hit = MoverProbe.Cast(Physics, groundetection, -Vector2.UnitY, ProbeLength);
        if (hit == null || hit.CompareTag("people"))
            return;
        Transform.EulerAngles = movingright ? new Vector3(-180f, 0f, 0f) : Vector3.Zero;
        movingright = !movingright;
    }
}
