namespace Ropeway.Editor;

/// <summary>Where a rider died in a proof (level coordinates), the path of what killed it and its kind ("turret", "laser"...).</summary>
public sealed record DeathMark(float X, float Y, string Killer, string Cause);
