namespace Ropeway.Editor;

/// <summary>One entry of the editor's palette: what it shows and the objects it places, as a level file writes them.</summary>
public sealed record PaletteItem(string Id, string Label, PaletteKind Kind, string Objects);
