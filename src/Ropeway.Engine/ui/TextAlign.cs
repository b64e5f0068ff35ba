/*
 * Selects a text's alignment; Center comes first, so it is the zero default.
 */
namespace Ropeway.Engine.Ui;

public enum TextAlign
{
    Center,
    Left,
    Right,
}
