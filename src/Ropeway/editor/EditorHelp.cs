/*
 * Holds the help text as plain pairs of keys and effect; nothing here binds a key, so a changed
 * shortcut must be changed in this table too.
 */
namespace Ropeway.Editor;

/// <summary>The keyboard and mouse conventions, as the help overlay (F1 or ?) lists them.</summary>
public static class EditorHelp
{
    /// <summary>
    /// Steps such as 0.05 / 0.5, 15° and 4 seeds are written out as text and do not follow the
    /// values the editor uses. Esc stands in three rows because its effect depends on what is going
    /// on: cancelling a property, ending a test-play or leaving the editor. The array is shared and
    /// readonly guards only the reference, so callers must not write to its elements.
    /// </summary>
    public static readonly (string Keys, string What)[] Lines =
    [
        ("Click", "select (again: the next object under the pointer)"),
        ("Shift+click", "add to or take from the selection"),
        ("Drag", "move the selection; from empty space: box select"),
        ("Palette click or drag", "arm an object and click in the level, or drag it there"),
        ("Wheel", "zoom at the pointer"),
        ("Right or middle drag", "pan; Home resets the view"),
        ("Arrows / Shift+arrows", "nudge by 0.05 / 0.5"),
        ("Q / E (Shift: 90°)", "rotate 15° left / right; or drag the round handle"),
        ("- / +", "smaller / bigger; or drag the square handle"),
        ("Ctrl+D", "duplicate"),
        ("Del", "delete (a route point in route mode)"),
        ("G", "grid snap: off, 0.05, 0.1, 0.25"),
        ("Ctrl+Z", "undo"),
        ("Ctrl+Y / Ctrl+Shift+Z", "redo"),
        ("Tab / Shift+Tab", "next / previous property; Enter edits, Enter sets, Esc cancels"),
        ("T", "route mode: click adds a point, drag moves one"),
        ("W", "time the route round the selected hazard (or stop)"),
        ("Space or F5", "test-play the level; Esc comes back"),
        ("P", "prove: the built-in player over 4 seeds, in the background"),
        ("K", "set the quota the proof suggests"),
        ("Ctrl+S", "save (a level that fails the check: as a draft)"),
        ("F1 or ?", "this help"),
        ("Esc or F2", "leave the editor"),
    ];
}
