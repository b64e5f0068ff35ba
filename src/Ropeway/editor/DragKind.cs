namespace Ropeway.Editor;

/// <summary>What a held pointer is doing in the editor.</summary>
internal enum DragKind
{
    None,
    Move,
    Box,
    RoutePoint,
    Rotate,
    Scale,
}
