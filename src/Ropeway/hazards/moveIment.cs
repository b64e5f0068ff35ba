using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>
/// Stands its children evenly on a circle round itself when the level starts (<see cref="sortEnemy"/>), and offers
/// two steps that move one object each along a circle round the world's origin.
/// </summary>
public sealed class moveIment : Behaviour
{
    /// <summary>Degrees to radians as the arrangement converts them.</summary>
    public const float DegToRad = 0.017453292f;

    private float angle;
    private float angle1 = 5f;

    /// <summary>Angle step, radians, added at each call of <see cref="moveImmentt"/> or <see cref="moveImmentt1"/>.</summary>
    public float fMove;

    /// <summary>Radius of the circle of <see cref="moveImmentt"/> and <see cref="moveImmentt1"/>.</summary>
    public float rMove;

    /// <summary>Radius of the circle the children stand on.</summary>
    public float rSort;

    /// <summary>Object placed by <see cref="moveImmentt"/>.</summary>
    public GameObject? imentMove;

    /// <summary>Object placed by <see cref="moveImmentt1"/>.</summary>
    public GameObject? imentMove1;

    protected internal override void Start() => sortEnemy();

    /// <summary>Children i = 0.. at (360 / n) × i whole degrees on a circle of <see cref="rSort"/> round the object.</summary>
    public void sortEnemy()
    {
        var n = Transform.ChildCount;
        if (n == 0)
            return;
        var step = 360 / n;
        var p = Transform.Position;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var a = step * i * DegToRad;
            Transform.GetChild(i).Position = new Vector3(p.X + (rSort * MathF.Cos(a)), p.Y + (rSort * MathF.Sin(a)), p.Z);
        }
    }

    /// <summary>Places <see cref="imentMove"/> on the circle of <see cref="rMove"/> round the world's origin, then advances its angle.</summary>
    public void moveImmentt()
    {
        imentMove?.Transform.Position = new Vector3(rMove * MathF.Cos(angle), rMove * MathF.Sin(angle), 0f);
        angle += fMove;
    }

    /// <summary>As <see cref="moveImmentt"/>, for <see cref="imentMove1"/> and its own angle (from 5 radians).</summary>
    public void moveImmentt1()
    {
        imentMove1?.Transform.Position = new Vector3(rMove * MathF.Cos(angle1), rMove * MathF.Sin(angle1), 0f);
        angle1 += fMove;
    }
}
