using System.Numerics;

namespace Ropeway.Tests.Engine.Wrapping;

/// <summary>
/// A rope among test shapes driven frame by frame by its free end; every frame is checked (see
/// <see cref="RopeCheck"/>). The solver alone and the component in a live scene both stand behind it.
/// </summary>
public abstract class RopeRig
{
    public abstract Vector2 Anchor { get; }

    public Vector2 End { get; protected set; }

    public int Frames { get; protected set; }

    /// <summary>The obstacles' true outlines, as they are now.</summary>
    public abstract IReadOnlyList<TestShape> Shapes { get; }

    /// <summary>The rope from the anchor to the end.</summary>
    public abstract IReadOnlyList<Vector2> Points { get; }

    public int Segments => Points.Count - 1;

    /// <summary>One frame: the end moves to <paramref name="end"/>; the rope is checked.</summary>
    public abstract void To(Vector2 end);

    /// <summary>Moves obstacle <paramref name="index"/> (takes effect at the next frame).</summary>
    public abstract void Move(int index, Vector2 delta);

    /// <summary>Moves the end in <paramref name="steps"/> equal frames.</summary>
    public void Drag(Vector2 to, int steps)
    {
        var from = End;
        for (var i = 1; i <= steps; i++)
            To(Vector2.Lerp(from, to, i / (float)steps));
    }

    public void Path(int stepsEach, params Vector2[] waypoints)
    {
        foreach (var w in waypoints)
            Drag(w, stepsEach);
    }

    /// <summary>The bend points (between anchor and end).</summary>
    public Vector2[] Bends()
    {
        var p = Points;
        return [.. p.Skip(1).Take(p.Count - 2)];
    }

    public override string ToString() => string.Join(" ", Points);
}
