using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ropeway.Platform;

/// <summary>
/// Maps a collider's local space into the space of the body that carries it: scale first (the object's own
/// axes), then rotation and offset relative to the body.
/// </summary>
internal readonly struct ShapeFrame(Vector2 origin, float angle, Vector2 scale)
{
    private const float MinScale = 1e-6f;
    private const float Tolerance = 1e-5f;

    private readonly float cos = MathF.Cos(angle);
    private readonly float sin = MathF.Sin(angle);

    public Vector2 Origin { get; } = origin;
    public float Angle { get; } = angle;
    public Vector2 Scale { get; } = scale;

    /// <summary>A mirrored frame turns the winding of outlines around.</summary>
    public bool Flips => Scale.X * Scale.Y < 0f;

    /// <summary>A zero scale on either axis leaves no area to collide with.</summary>
    public bool IsDegenerate => MathF.Abs(Scale.X) < MinScale || MathF.Abs(Scale.Y) < MinScale;

    public AVector2 Map(Vector2 local)
    {
        var x = local.X * Scale.X;
        var y = local.Y * Scale.Y;
        return new AVector2(Origin.X + (x * cos) - (y * sin), Origin.Y + (x * sin) + (y * cos));
    }

    public float MapRadius(float radius) => radius * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    /// <summary>Same frame up to rounding (a pose recomputed from world values differs in the last bits).</summary>
    public bool SameAs(in ShapeFrame other) =>
        Near(Origin.X, other.Origin.X) && Near(Origin.Y, other.Origin.Y) && Near(Angle, other.Angle)
        && Near(Scale.X, other.Scale.X) && Near(Scale.Y, other.Scale.Y);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance * MathF.Max(1f, MathF.Abs(a));
}
