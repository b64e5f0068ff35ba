namespace Ropeway.Editor;

/// <summary>One undoable edit: its changes in the order they were done.</summary>
public sealed record EditStep(string Label, EditorChange[] Changes);
