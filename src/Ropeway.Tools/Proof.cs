namespace Ropeway.Tools;

/// <summary>
/// One level played by the content check: the player's result, when it was not won why, and how many of the
/// level's people arrived once everybody had finished (against the quota), to show how much room the quota leaves,
/// and what killed the others on the last attempt ("8 hit by turret shots, 3 by the laser").
/// </summary>
public sealed record Proof(LevelResult Result, string? Failure, int Arrived = 0, int People = 0, int Quota = 0, string Deaths = "")
{
    public bool Won => Result.Won;
}
