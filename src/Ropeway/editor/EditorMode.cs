namespace Ropeway.Editor;

/// <summary>What a click in the level does.</summary>
public enum EditorMode
{
    /// <summary>Select, move, box-select (or place the armed palette item).</summary>
    Select,

    /// <summary>Add, drag and delete the points of the built-in player's route.</summary>
    Route,
}
