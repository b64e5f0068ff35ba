using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>The flight shared by <see cref="bullet"/> and <see cref="gun1"/>: world axes by direction code, 3 units per second.</summary>
public static class BulletFlight
{
    /// <summary>World units per second.</summary>
    public const float Speed = 3f;

    /// <summary>How far beyond the view a bullet may fly before it is removed: no rider can be out there.</summary>
    public const float AreaMargin = 3f;

    /// <summary>Codes 0 to 3 fly; the level check rejects any other.</summary>
    public static bool IsValid(int code) => code is >= 0 and <= 3;

    /// <summary>The world axis of a direction code: 0 up, 1 down, 2 right, 3 left; none for any other.</summary>
    public static Vector3 Axis(int code) => code switch
    {
        0 => Vector3.UnitY,
        1 => -Vector3.UnitY,
        2 => Vector3.UnitX,
        3 => -Vector3.UnitX,
        _ => Vector3.Zero,
    };

    /// <summary>One frame of flight along the code's world axis (the object's rotation does not steer it); returns the new place.</summary>
    public static Vector3 Fly(Transform t, int code, float dt)
    {
        var p = t.Position;
        var axis = Axis(code);
        if (axis == Vector3.Zero)
            return p;
        p += axis * (Speed * dt);
        t.Position = p;
        return p;
    }

    /// <summary>
    /// True once <paramref name="p"/> is well outside the level: beyond the view (at the camera's place, a level
    /// fills it) by <see cref="AreaMargin"/>.
    /// </summary>
    public static bool OutsideLevel(Camera camera, Vector3 p)
    {
        var c = camera.Position;
        return MathF.Abs(p.X - c.X) > (camera.WorldWidth / 2f) + AreaMargin
            || MathF.Abs(p.Y - c.Y) > (camera.WorldHeight / 2f) + AreaMargin;
    }
}
