using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>
/// A thick band with round joins and ends through <see cref="Path"/> (world space), in its material colour.
/// The rope draws itself with one.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Color MaterialColor = Color.White;
    public float Thickness = 0.08f;
    public List<Vector2> Path = [];
    public bool Enabled = true;
    public int SortingOrder;
}
