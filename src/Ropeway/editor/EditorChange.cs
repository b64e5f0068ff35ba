namespace Ropeway.Editor;

/// <summary>One undoable step of an edit: doing it and undoing it leave the level exactly as before.</summary>
public abstract class EditorChange
{
    internal abstract void Do();

    internal abstract void Undo();
}
