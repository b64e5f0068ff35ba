using System.Numerics;

namespace Ropeway.Desktop.Input;

/// <summary>
/// One line of an input script. <see cref="Target"/> is the object name of <c>down @NAME</c>, <c>move @NAME</c>
/// and <c>click NAME</c>, and the axis of <c>axis NAME V</c> (<see cref="Value"/>); otherwise down and move use the
/// world point <see cref="Point"/>. A recording's <c>pointer</c> carries <see cref="Down"/> and a playfield point,
/// <c>frame</c> the frame time in <see cref="Value"/>, <c>screen</c> the playfield size in <see cref="Point"/>.
/// </summary>
public readonly record struct ScriptCommand(ScriptCommandKind Kind, int Line, int Frames = 0, Vector2 Point = default, string? Target = null, float Value = 0f, bool Down = false);
