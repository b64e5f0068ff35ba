using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>Orbits a centre at a constant angular speed, counter-clockwise for positive speeds, starting to its right.</summary>
public sealed class rotateemeny : Behaviour
{
    [Authored]
    private GameObject? rotationcenter;

    /// <summary>Orbit radius, world units.</summary>
    public float rotationRadius = 2f;

    /// <summary>Radians per second; positive orbits counter-clockwise.</summary>
    public float angularspeed = 2f;

    private float angle;

    /// <summary>The centre of the orbit (set by the level file; read every frame).</summary>
    public GameObject? RotationCenter
    {
        get => rotationcenter;
        set => rotationcenter = value;
    }

    /// <summary>The current angle, radians from +x.</summary>
    public float Angle => angle;

    protected internal override void Update()
    {
        if (rotationcenter != null)
        {
            var c = rotationcenter.Transform.Position;
            Transform.Position = new Vector3(c.X + (MathF.Cos(angle) * rotationRadius), c.Y + (MathF.Sin(angle) * rotationRadius), 0f);
        }

        angle += Time.DeltaTime * angularspeed;
    }
}
