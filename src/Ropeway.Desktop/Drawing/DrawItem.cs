
namespace Ropeway.Desktop.Drawing;

/// <summary>One thing to draw in the world pass, ordered by sorting order, then by the order it was met.</summary>
public struct DrawItem
{
    public int Order;
    public int Sequence;
    public DrawKind Kind;
    public Component? Component;
    public int ParticleIndex;

    public static readonly Comparison<DrawItem> Compare = static (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
