using System.Numerics;

namespace Ropeway.Rope;

/// <summary>Owns one <see cref="path"/>.</summary>
public sealed class pathcreator : Behaviour
{
    public path Path = null!;

    /// <summary>Replaces <see cref="Path"/> with a new one centred on this object.</summary>
    public void createpath()
    {
        var p = Transform.Position;
        Path = new path(new Vector2(p.X, p.Y));
    }
}
