namespace Ropeway.Engine.Physics;

/// <summary>Layer masks for the physics queries: bit n stands for the layer numbered n.</summary>
public static class PhysicsLayers
{
    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>
    /// What queries test unless told otherwise: every layer but <see cref="PhysicsLayer.IgnoreRaycast"/> and
    /// <see cref="PhysicsLayer.UI"/>. A ray then ends on walls, obstacles, hazards and people, never on a button's
    /// stand-in, a target's trigger or a handle's drag circle.
    /// </summary>
    public const int DefaultQueries = ~((1 << (int)PhysicsLayer.IgnoreRaycast) | (1 << (int)PhysicsLayer.UI));

    /// <summary>The mask of one layer.</summary>
    public static int Of(PhysicsLayer layer) => 1 << (int)layer;
}
