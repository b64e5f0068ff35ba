namespace Ropeway.Editor;

/// <summary>Changes of one edit, each done as it is added (so the next one sees the level as it now is).</summary>
public sealed class EditBatch
{
    private readonly List<EditorChange> changes = [];

    public IReadOnlyList<EditorChange> Changes => changes;

    public void Add(EditorChange change)
    {
        if (change is PropChange { IsNoOp: true })
            return;
        change.Do();
        changes.Add(change);
    }

    /// <summary>Takes back everything added (an edit refused half way).</summary>
    public void Revert()
    {
        for (var i = changes.Count - 1; i >= 0; i--)
            changes[i].Undo();
        changes.Clear();
    }
}
