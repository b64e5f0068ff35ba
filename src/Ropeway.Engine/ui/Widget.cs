using System.Numerics;

namespace Ropeway.Engine.Ui;

/// <summary>A user-interface element with a size in canvas units, centred on its object.</summary>
public abstract class Widget : Component
{
    public float Width = 100f;
    public float Height = 40f;
    public bool Enabled = true;

    /// <summary>Stops pointer hits from reaching what lies under it.</summary>
    public bool BlocksPointer = true;

    /// <summary>Centre in canvas units.</summary>
    public Vector2 CanvasPosition
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 CanvasSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Width * MathF.Abs(s.X), Height * MathF.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var c = CanvasPosition;
        var h = CanvasSize / 2f;
        // A widget folded to no area (a node scaled to 0 on one axis) cannot be hit.
        if (!(h.X > 0f) || !(h.Y > 0f))
            return false;
        return canvasPoint.X >= c.X - h.X && canvasPoint.X <= c.X + h.X && canvasPoint.Y >= c.Y - h.Y && canvasPoint.Y <= c.Y + h.Y;
    }

    public bool IsVisible => Enabled && !IsDestroyed && GameObject.InScene && GameObject.ActiveInHierarchy;
}
