namespace Ropeway.Editor;

/// <summary>Unlimited undo and redo of grouped changes; a new edit after an undo drops what could be redone.</summary>
public sealed class EditHistory
{
    private readonly List<EditStep> undo = [];
    private readonly List<EditStep> redo = [];

    public int UndoDepth => undo.Count;
    public int RedoDepth => redo.Count;
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>What the next undo takes back, for the status line.</summary>
    public string? NextUndo => undo.Count > 0 ? undo[^1].Label : null;

    public string? NextRedo => redo.Count > 0 ? redo[^1].Label : null;

    /// <summary>Keeps <paramref name="changes"/>, already done in this order, as one step; false when there were none.</summary>
    public bool Push(string label, IReadOnlyList<EditorChange> changes)
    {
        if (changes.Count == 0)
            return false;
        undo.Add(new EditStep(label, [.. changes]));
        redo.Clear();
        return true;
    }

    public string? Undo()
    {
        if (undo.Count == 0)
            return null;
        var step = undo[^1];
        undo.RemoveAt(undo.Count - 1);
        for (var i = step.Changes.Length - 1; i >= 0; i--)
            step.Changes[i].Undo();
        redo.Add(step);
        return step.Label;
    }

    public string? Redo()
    {
        if (redo.Count == 0)
            return null;
        var step = redo[^1];
        redo.RemoveAt(redo.Count - 1);
        foreach (var c in step.Changes)
            c.Do();
        undo.Add(step);
        return step.Label;
    }
}
