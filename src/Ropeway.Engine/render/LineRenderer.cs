using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>A polyline through <see cref="Points"/> (world space, or local to the object when not).</summary>
public sealed class LineRenderer : Component
{
    public List<Vector3> Points = [];
    public float Width = 0.05f;
    public Color Color = Color.White;
    public bool UseWorldSpace = true;
    public bool Enabled = true;
    public int SortingOrder;

    /// <summary>Width of a soft halo drawn under the line in <see cref="GlowColor"/>; 0 for none.</summary>
    public float GlowWidth;

    public Color GlowColor = Color.White.WithAlpha(0.3f);

    /// <summary>Length of the dashes of a dotted line (gaps as long); 0 draws it solid.</summary>
    public float DashLength;

    /// <summary>
    /// Length of one turn of a light zigzag drawn along the line inside a dark edge, so that the line reads by its
    /// pattern and not only by its colour (a danger such as a laser beam); 0 for a plain line.
    /// </summary>
    public float ZigzagPeriod;

    public int PositionCount => Points.Count;

    public void SetPosition(int index, Vector3 p)
    {
        while (Points.Count <= index)
            Points.Add(Vector3.Zero);
        Points[index] = p;
    }

    public void SetPositionCount(int n)
    {
        if (Points.Count > n)
            Points.RemoveRange(n, Points.Count - n);
        while (Points.Count < n)
            Points.Add(Vector3.Zero);
    }
}
