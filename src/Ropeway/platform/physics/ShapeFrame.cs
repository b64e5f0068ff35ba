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

    private readonly float cos = MathF.Cos(angle);
    private readonly float sin = MathF.Sin(angle);

    public Vector2 Scale { get; } = scale;

    /// <summary>A mirrored frame turns the winding of outlines around.</summary>
    public bool Flips => Scale.X * Scale.Y < 0f;

    /// <summary>A zero scale on either axis leaves no area to collide with.</summary>
    public bool IsDegenerate => MathF.Abs(Scale.X) < MinScale || MathF.Abs(Scale.Y) < MinScale;

    public AVector2 Map(Vector2 local)
    {
        var x = local.X * Scale.X;
        var y = local.Y * Scale.Y;
        return new AVector2(origin.X + (x * cos) - (y * sin), origin.Y + (x * sin) + (y * cos));
    }

    public float MapRadius(float radius) => radius * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
