using System.Numerics;

namespace Ropeway.Engine.Wrapping;

/// <summary>
/// A 2D vector in doubles. The rope's geometry decides wraps from signs of cross products of nearly parallel
/// vectors; doubles keep those decisions stable where floats would flicker.
/// </summary>
internal readonly struct Vec2D(double x, double y) : IEquatable<Vec2D>
{
    public readonly double X = x;
    public readonly double Y = y;

    public static Vec2D From(Vector2 v) => new(v.X, v.Y);

    public static Vec2D From(Vector3 v) => new(v.X, v.Y);

    public Vector2 ToVector2() => new((float)X, (float)Y);

    public static Vec2D operator +(Vec2D a, Vec2D b) => new(a.X + b.X, a.Y + b.Y);

    public static Vec2D operator -(Vec2D a, Vec2D b) => new(a.X - b.X, a.Y - b.Y);

    public static Vec2D operator -(Vec2D a) => new(-a.X, -a.Y);

    public static Vec2D operator *(Vec2D a, double k) => new(a.X * k, a.Y * k);

    public static bool operator ==(Vec2D a, Vec2D b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(Vec2D a, Vec2D b) => !(a == b);

    public static double Dot(Vec2D a, Vec2D b) => (a.X * b.X) + (a.Y * b.Y);

    /// <summary>z of the 3D cross product: positive when <paramref name="b"/> turns counter-clockwise from <paramref name="a"/>.</summary>
    public static double Cross(Vec2D a, Vec2D b) => (a.X * b.Y) - (a.Y * b.X);

    public double Length => Math.Sqrt((X * X) + (Y * Y));

    public double LengthSquared => (X * X) + (Y * Y);

    public static double Distance(Vec2D a, Vec2D b) => (a - b).Length;

    public bool Equals(Vec2D other) => this == other;

    public override bool Equals(object? obj) => obj is Vec2D v && this == v;

    public override int GetHashCode() => HashCode.Combine(X, Y);

    public override string ToString() => $"({X:0.######}, {Y:0.######})";
}
