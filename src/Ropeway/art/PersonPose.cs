namespace Ropeway.Art;

/// <summary>The poses a person is drawn in.</summary>
public enum PersonPose
{
    /// <summary>Standing in the crowd.</summary>
    Stand,

    /// <summary>Waiting along the route, one arm up.</summary>
    Wave,

    /// <summary>Hanging from the rope by both hands; the hands are at the person's position.</summary>
    Climb,
}
