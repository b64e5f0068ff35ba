using System.Numerics;

namespace Ropeway.Engine.Wrapping;

/// <summary>An object's plane matrix as the rope maps collider outlines: origin plus the scaled x and y axes.</summary>
internal readonly struct RopeFrame(Matrix3x2 plane)
{
    private readonly double ox = plane.M31;
    private readonly double oy = plane.M32;
    private readonly double xx = plane.M11;
    private readonly double xy = plane.M12;
    private readonly double yx = plane.M21;
    private readonly double yy = plane.M22;

    public Vec2D Map(double lx, double ly) => new(ox + (lx * xx) + (ly * yx), oy + (lx * xy) + (ly * yy));

    public double LongerAxis => Math.Max(Math.Sqrt((xx * xx) + (xy * xy)), Math.Sqrt((yx * yx) + (yy * yy)));
}
