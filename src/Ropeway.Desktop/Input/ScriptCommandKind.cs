namespace Ropeway.Desktop.Input;

public enum ScriptCommandKind
{
    Wait,
    Down,
    Move,
    Up,
    Click,

    /// <summary>A recording's pointer state at a playfield point; takes no frame.</summary>
    Pointer,

    /// <summary>A recording's axis value; takes no frame.</summary>
    Axis,

    /// <summary>A recording's playfield size; takes no frame.</summary>
    Screen,

    /// <summary>A recording's frame with its frame time: one frame.</summary>
    Frame,
}
