namespace Ropeway.Editor;

/// <summary>
/// The built-in player's result on the edited level for one seed: won or lost, arrivals against the quota, the
/// game seconds it took, why it was not won, and where people died and what killed them.
/// </summary>
public sealed record SeedProof(int Seed, bool Won, int Arrived, int People, int Quota, float Seconds, string? Failure, DeathMark[] Deaths);
