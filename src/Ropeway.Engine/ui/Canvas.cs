namespace Ropeway.Engine.Ui;

/// <summary>
/// Root of a user-interface tree. Widgets under it are placed in canvas units: reference pixels of the
/// 540 x 960 playfield, origin at the centre, y up; they do not move with the camera. Canvases draw over the
/// world in <see cref="SortingOrder"/>, widgets in hierarchy order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
}
