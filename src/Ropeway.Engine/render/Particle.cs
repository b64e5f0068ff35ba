/*
 * The pool copies these by value; Source leads back to the effect for its gravity and live count.
 */
using System.Numerics;

namespace Ropeway.Engine.Render;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;
    public int SortingOrder;
    public ParticleEffect Source;
}
