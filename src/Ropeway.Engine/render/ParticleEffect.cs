using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>
/// A burst of particles from the object's position. <see cref="Play"/> also plays every effect among the
/// object's children. Simulated in the core (deterministic), drawn by the host.
/// </summary>
public sealed class ParticleEffect : Component
{
    public int BurstCount = 24;
    public float Lifetime = 1.2f;
    public float Speed = 3f;
    public float SpeedJitter = 0.5f;
    public float Size = 0.12f;
    public Vector2 Gravity = new(0f, -4f);

    /// <summary>Spread in degrees around <see cref="Direction"/>; 360 is all around.</summary>
    public float Spread = 360f;
    public float Direction = 90f;
    public Color[] Colors = [Color.White];
    public int SortingOrder = 50;
    public bool PlayOnAwake;

    // Made once: a copy used again (see ObjectPool) posts its burst without a new closure each time.
    private Action? emitPosted;

    public bool IsPlaying => ParticleSystem.IsPlaying(this);

    // Its particles in the game's pool.
    internal int LiveParticles;

    public void Play()
    {
        Game.Particles.Emit(this);
        foreach (var child in Transform.ChildList)
            PlayTree(child.GameObject);
    }

    // Every effect of the tree, depth first (an object's own before its children's), as GetComponentsInChildren lists them.
    private void PlayTree(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            if (c is ParticleEffect fx && !fx.IsDestroyed && go.ActiveInHierarchy)
                Game.Particles.Emit(fx);
        }

        foreach (var child in go.Transform.ChildList)
            PlayTree(child.GameObject);
    }

    public void Stop() => Game.Particles.StopFor(this);

    internal override void OnSceneEnter()
    {
        if (PlayOnAwake && GameObject.ActiveInHierarchy)
            Game.Post(emitPosted ??= EmitUnlessDestroyed);
    }

    internal override void OnCloned()
    {
        emitPosted = null;
        LiveParticles = 0;
    }

    private void EmitUnlessDestroyed()
    {
        if (!IsDestroyed)
            Game.Particles.Emit(this);
    }

    internal override void OnRemoved() => Game.Particles.StopFor(this);
}
