using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Maps a collider's local space into the space of the body that carries it: the collider's scaled local axes
/// and origin as seen from the body. Scale, mirroring (negative scale, turns about x or y) and the pose relative
/// to the body all end up here; the body itself only moves and turns.
/// </summary>
internal readonly struct ShapeFrame(Vector2 origin, Vector2 axisX, Vector2 axisY)
{
    private const float MinArea = 1e-10f;
    private const float Tolerance = 1e-5f;

    public Vector2 Origin { get; } = origin;
    public Vector2 AxisX { get; } = axisX;
    public Vector2 AxisY { get; } = axisY;

    private float Cross => (AxisX.X * AxisY.Y) - (AxisX.Y * AxisY.X);

    /// <summary>A mirrored frame turns the winding of outlines around.</summary>
    public bool Flips => Cross < 0f;

    /// <summary>A frame squashed flat (a zero scale) leaves no area to collide with.</summary>
    public bool IsDegenerate => MathF.Abs(Cross) < MinArea;

    /// <summary>
    /// The frame of a transform's plane matrix seen from a body at <paramref name="bodyOrigin"/> turned by
    /// <paramref name="bodyAngle"/> radians.
    /// </summary>
    public static ShapeFrame From(in Matrix3x2 plane, Vector2 bodyOrigin, float bodyAngle)
    {
        var (sin, cos) = MathF.SinCos(-bodyAngle);
        return new ShapeFrame(
            Rotate(new Vector2(plane.M31, plane.M32) - bodyOrigin, sin, cos),
            Rotate(new Vector2(plane.M11, plane.M12), sin, cos),
            Rotate(new Vector2(plane.M21, plane.M22), sin, cos));
    }

    public AVector2 Map(Vector2 local)
    {
        var p = Origin + (AxisX * local.X) + (AxisY * local.Y);
        return new AVector2(p.X, p.Y);
    }

    public float MapRadius(float radius) => radius * MathF.Max(AxisX.Length(), AxisY.Length());

    /// <summary>Same frame up to rounding (a pose recomputed from world values differs in the last bits).</summary>
    public bool SameAs(in ShapeFrame other) =>
        Near(Origin, other.Origin) && Near(AxisX, other.AxisX) && Near(AxisY, other.AxisY);

    /// <summary>The same frame to the bit.</summary>
    public bool Exactly(in ShapeFrame other) => Origin == other.Origin && AxisX == other.AxisX && AxisY == other.AxisY;

    private static bool Near(Vector2 a, Vector2 b) =>
        MathF.Abs(a.X - b.X) <= Tolerance * MathF.Max(1f, MathF.Abs(a.X))
        && MathF.Abs(a.Y - b.Y) <= Tolerance * MathF.Max(1f, MathF.Abs(a.Y));

    private static Vector2 Rotate(Vector2 v, float sin, float cos) => new((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
}
