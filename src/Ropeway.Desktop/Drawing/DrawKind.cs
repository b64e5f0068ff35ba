/*
 * Tells which kind of thing a DrawItem stands for.
 */
namespace Ropeway.Desktop.Drawing;

public enum DrawKind : byte
{
    Sprite,
    Line,
    Mesh,
    Particle,
}
