/*
 * Builds the registry of component types that a level file can name, as one chain of Register
 * calls on a new object, so separate calls to Create share no registry.
 */
using Ropeway.Riders;

namespace Ropeway.Level;

/// <summary>The component types that level files may use, by name.</summary>
public static class ContentTypes
{
    /// <summary>
    /// Helpers are listed beside the behaviours that look them up: laser draws through a
    /// LineRenderer and gun flashes through an Animator on its own object. A new mover needs an
    /// entry here, and also in HazardStateDump to appear in the dump.
    /// </summary>
    public static ComponentRegistry Create() => new ComponentRegistry()
        .Register<gamemanager>()
        .Register<landAll>()
        .Register<follow>()
        .Register<joinpeople>()
        .Register<LevelSolution>()
        .Register<LevelHint>()
        .Register<LevelStars>()
        .Register<SpriteRenderer>()
        .Register<Animator>()
        .Register<CircleCollider>()
        .Register<BoxCollider>()
        .Register<PolygonCollider>()
        .Register<ParticleEffect>()
        .Register<LineRenderer>()
        .Register<MeshRenderer>()
        .Register<AudioSource>()
        .Register<RopeSegment>()
        .Register<Engine.Wrapping.Rope>()
        .Register<Rigidbody>()
        .Register<Rope.playerscript>()
        .Register<Hazards.gun>()
        .Register<Hazards.bullet>()
        .Register<Hazards.gun1>()
        .Register<Hazards.laser>()
        .Register<Hazards.movecross>()
        .Register<Hazards.movefront>()
        .Register<Hazards.patrol>()
        .Register<Hazards.moveIment>()
        .Register<Hazards.rotateemeny>()
        .Register<Hazards.camerashake>()
        .Register<Hazards.BombShake>();
}
