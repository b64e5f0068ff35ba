/*
 * Names three text alignments, with Center as the zero default.
 */
namespace Ropeway.Platform;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
