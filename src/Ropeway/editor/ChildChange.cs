/*
 * Moves a child object into or out of its parent's list and keeps the child's Parent link in step,
 * with Undo running the opposite helper to Do.
 */
namespace Ropeway.Editor;

/// <summary>Inserts or removes one child object (with everything under it).</summary>
public sealed class ChildChange : EditorChange
{
    private readonly EditorObject parent;
    private readonly EditorObject child;
    private readonly int index;
    private readonly bool insert;

    private ChildChange(EditorObject parent, EditorObject child, int index, bool insert)
    {
        this.parent = parent;
        this.child = child;
        this.index = index;
        this.insert = insert;
    }

    public static ChildChange Insert(EditorObject parent, EditorObject child, int index) => new(parent, child, index, true);

    /// <summary>
    /// The index is read here, so create this after the edit's earlier changes are done and before
    /// its own Do, or Undo puts the child back elsewhere.
    /// </summary>
    public static ChildChange Remove(EditorObject child) =>
        new(child.Parent ?? throw new ArgumentException("the root cannot be removed", nameof(child)), child, child.Parent.Children.IndexOf(child), false);

    internal override void Do()
    {
        if (insert)
            Add();
        else
            Take();
    }

    internal override void Undo()
    {
        if (insert)
            Take();
        else
            Add();
    }

    private void Add()
    {
        // Clamped to the end: index 5 in a list of 3 appends at 3.
        parent.Children.Insert(Math.Min(index, parent.Children.Count), child);
        child.Parent = parent;
    }

    private void Take()
    {
        parent.Children.Remove(child);
        child.Parent = null;
    }
}
