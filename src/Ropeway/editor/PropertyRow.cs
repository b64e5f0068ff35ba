namespace Ropeway.Editor;

/// <summary>
/// One line of the property panel: an authored field of the selected object (or of the level), its value as the
/// file writes it, the bound the level check holds it to, and whether the check's fault points at it.
/// </summary>
public sealed record PropertyRow(string Label, EditorObject Owner, EditorComponent? Component, string Field, string Value, string Bounds, bool Fault, bool ReadOnly = false);
