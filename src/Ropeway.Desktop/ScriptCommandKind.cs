/*
 * Tags a script command with its kind; a default, unset value equals Wait.
 */
namespace Ropeway.Desktop;

public enum ScriptCommandKind
{
    Wait,
    Down,
    Move,
    Up,
    Click,
    Axis,
}
