/*
 * Names four kinds of drawable, each value held in one byte.
 */
namespace Ropeway.Desktop;

public enum DrawKind : byte
{
    Sprite,
    Line,
    Mesh,
    Particle,
}
