using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>
/// Slides back and forth along its own y axis, every physics step: its probe point looks 0.01 up for the track's
/// end markers, and "front" sends it along local −y, "back" along local +y again. It never rotates.
/// </summary>
public sealed class movecross : Behaviour
{
    /// <summary>Length of the probe ray.</summary>
    public const float ProbeLength = 0.01f;

    /// <summary>Speed along the track, world units per second.</summary>
    public float speed;

    /// <summary>The probe point the ray starts from.</summary>
    public GameObject? groundetection;

    /// <summary>True moves along local +y, false along local −y.</summary>
    public bool up = true;

    protected internal override void FixedUpdate()
    {
        MoverProbe.Step(Transform, up ? Vector3.UnitY : -Vector3.UnitY, speed * Time.DeltaTime);
        var hit = MoverProbe.Cast(Physics, groundetection, Vector2.UnitY, ProbeLength);
        if (hit == null)
            return;
        if (hit.CompareTag("front"))
            up = false;
        else if (hit.CompareTag("back"))
            up = true;
    }
}
