namespace Ropeway.Platform;

/// <summary>The primitive a sprite part is drawn with.</summary>
public enum ShapeKind
{
    Rect,
    RoundRect,
    Circle,
    Ellipse,
    Triangle,
    Polygon,
    Line,
    Ring,
}
