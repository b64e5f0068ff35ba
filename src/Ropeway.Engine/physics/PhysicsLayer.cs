namespace Ropeway.Engine.Physics;

/// <summary>
/// The layer a collider sits on, for the queries' layer masks (<see cref="PhysicsLayers"/>) and for the pairs of
/// layers that never form trigger pairs (<see cref="PhysicsWorld.IgnoreLayerPair"/>).
/// </summary>
public enum PhysicsLayer
{
    /// <summary>Everything a player sees as a thing in the level: walls, obstacles, hazards, people.</summary>
    Default = 0,

    /// <summary>Helpers that take part in overlaps but are no thing to see: a target's trigger, a drag circle.</summary>
    IgnoreRaycast = 2,

    /// <summary>World stand-ins of user-interface widgets.</summary>
    UI = 5,

    /// <summary>Bullets and the like: seen by queries as hazards, but two of them never form a trigger pair.</summary>
    Projectiles = 8,

    /// <summary>Riders on the rope: seen by queries as people; two of them never form a trigger pair.</summary>
    Riders = 9,
}
