namespace Ropeway.Platform;

/// <summary>
/// The layer a collider sits on, for the queries' layer masks (<see cref="PhysicsLayers"/>). Layers only filter
/// queries: trigger overlaps and collisions ignore them.
/// </summary>
public enum PhysicsLayer
{
    /// <summary>Everything a player sees as a thing in the level: walls, obstacles, hazards, people.</summary>
    Default = 0,

    /// <summary>Helpers that take part in overlaps but are no thing to see: a target's trigger, a drag circle.</summary>
    IgnoreRaycast = 2,

    /// <summary>World stand-ins of user-interface widgets.</summary>
    UI = 5,
}
