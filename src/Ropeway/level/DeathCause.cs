namespace Ropeway.Level;

/// <summary>What knocked a rider off the rope, by the hazard's kind as the player sees it.</summary>
public enum DeathCause
{
    Turret,
    Laser,
    Spikes,
    Bomb,
    Saw,
    Orb,
    Walker,
    Other,
}
