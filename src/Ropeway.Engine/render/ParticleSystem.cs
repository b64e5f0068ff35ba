/*
 * Emit appends a burst to the pool, Tick ages and moves it, and StopFor drops one effect's share
 * early. Live particles fill the slots from 0 to count - 1 in no fixed order, since a removal
 * moves the last one into the gap. Each effect's LiveParticles must match its entries here, as
 * IsPlaying and StopFor rely on it.
 */
using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>All live particles in one pool; no allocation per frame once the pool has grown.</summary>
public sealed class ParticleSystem
{
    private Particle[] pool = new Particle[256];
    private int count;

    public int Count => count;

    public ReadOnlySpan<Particle> Live => pool.AsSpan(0, count);

    internal void Emit(ParticleEffect fx)
    {
        var origin = fx.Transform.Position;
        var rng = fx.Game.Random;
        for (var i = 0; i < fx.BurstCount; i++)
        {
            if (count == pool.Length)
                Array.Resize(ref pool, pool.Length * 2);
            // Direction 90 with Spread 360 draws from -90 to 270 degrees, turned into radians.
            var angle = (fx.Direction + rng.Range(-fx.Spread / 2f, fx.Spread / 2f)) * MathF.PI / 180f;
            var speed = fx.Speed * (1f + rng.Range(-fx.SpeedJitter, fx.SpeedJitter));
            fx.LiveParticles++;
            pool[count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = fx.Lifetime * rng.Range(0.7f, 1.1f),
                Size = fx.Size * rng.Range(0.6f, 1.2f),
                Color = fx.Colors.Length == 0 ? Color.White : fx.Colors[rng.Range(0, fx.Colors.Length)],
                SortingOrder = fx.SortingOrder,
                Source = fx,
            };
        }
    }

    internal static bool IsPlaying(ParticleEffect fx) => fx.LiveParticles > 0;

    // Every effect leaving the scene stops its particles: one with none left (a splash gone after its burst) costs
    // nothing, not a pass over every live particle.
    internal void StopFor(ParticleEffect fx)
    {
        if (fx.LiveParticles == 0)
            return;
        // Going backwards, the particle swapped into slot i has already been checked, so none is
        // skipped.
        for (var i = count - 1; i >= 0; i--)
        {
            if (pool[i].Source == fx)
                pool[i] = pool[--count];
        }

        fx.LiveParticles = 0;
    }

    internal void Tick(float dt)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Must come before the swap: p refers to the slot itself and would then show
                // another particle's Source.
                p.Source.LiveParticles--;
                pool[i] = pool[--count];
                continue;
            }

            // Velocity changes first, so this step's move already includes its gravity.
            p.Velocity += p.Source.Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }
}
