namespace Ropeway.Tools;

/// <summary>How well the built-in player plays: the three simulated players that score a level's difficulty.</summary>
public enum PlayerSkill
{
    /// <summary>Drags the route at a human speed and reaction time, then holds without a pause.</summary>
    Naive,

    /// <summary>Times the release, but reacts slowly (0.4 to 0.6 s) and now and then misjudges a hazard's timing by up to 0.3 s.</summary>
    Casual,

    /// <summary>Times the release at human limits (reactions of 0.25 to 0.4 s).</summary>
    Skilled,
}
