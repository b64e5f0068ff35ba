namespace Ropeway.Engine.Render;

/// <summary>
/// The primitive a sprite part is drawn with. Every part sits at its <see cref="SpritePart.Center"/>, turned by its
/// <see cref="SpritePart.Rotation"/> (degrees, counter-clockwise), in the sprite's units.
/// </summary>
public enum ShapeKind
{
    /// <summary>Fills <see cref="SpritePart.Size"/>.</summary>
    Rect,

    /// <summary>Fills Size with corners rounded by <see cref="SpritePart.Radius"/>.</summary>
    RoundRect,

    /// <summary>A disc of diameter Size.X.</summary>
    Circle,

    /// <summary>Fills Size (width and height are the two diameters).</summary>
    Ellipse,

    /// <summary>Three <see cref="SpritePart.Points"/>, or without them a triangle pointing up inside Size.</summary>
    Triangle,

    /// <summary>The outline <see cref="SpritePart.Points"/> (relative to the centre; convex or not).</summary>
    Polygon,

    /// <summary>A polyline through Points (or along x, Size.X long), Radius thick (Size.Y without a Radius); round ends.</summary>
    Line,

    /// <summary>An outline whose outer edge fills Size, Radius thick (a tenth of Size.X without one).</summary>
    Ring,
}
