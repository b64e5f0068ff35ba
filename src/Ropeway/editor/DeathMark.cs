namespace Ropeway.Editor;

/// <summary>Where a rider died in a proof (level coordinates) and the path of what killed it.</summary>
public sealed record DeathMark(float X, float Y, string Killer);
