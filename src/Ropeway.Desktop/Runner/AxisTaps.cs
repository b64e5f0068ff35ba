namespace Ropeway.Desktop.Runner;

/// <summary>The tapped axes of a window frame that no game step has seen yet.</summary>
public readonly record struct AxisTaps(bool Jump, bool Cancel, bool Submit = false, int Vertical = 0, int Horizontal = 0);
