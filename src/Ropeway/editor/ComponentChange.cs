/*
 * Puts a component into its owner's list or takes it out, Undo being the mirror of Do; the list
 * order matters because it is the order of the file.
 */
namespace Ropeway.Editor;

/// <summary>Inserts or removes one component of an object.</summary>
public sealed class ComponentChange : EditorChange
{
    private readonly EditorObject owner;
    private readonly EditorComponent component;
    private readonly int index;
    private readonly bool insert;

    private ComponentChange(EditorObject owner, EditorComponent component, int index, bool insert)
    {
        this.owner = owner;
        this.component = component;
        this.index = index;
        this.insert = insert;
    }

    public static ComponentChange Insert(EditorObject owner, EditorComponent component, int index) => new(owner, component, index, true);

    /// <summary>
    /// The component must be in the owner's list now: its place is recorded for Undo, and a missing
    /// one gives -1, which Insert rejects.
    /// </summary>
    public static ComponentChange Remove(EditorObject owner, EditorComponent component) =>
        new(owner, component, owner.Components.IndexOf(component), false);

    internal override void Do()
    {
        if (insert)
            owner.Components.Insert(Math.Min(index, owner.Components.Count), component);
        else
            owner.Components.Remove(component);
    }

    internal override void Undo()
    {
        // EditorComponent defines no equality, so this removes the very instance, even beside
        // another of the same type.
        if (insert)
            owner.Components.Remove(component);
        else
            owner.Components.Insert(Math.Min(index, owner.Components.Count), component);
    }
}
