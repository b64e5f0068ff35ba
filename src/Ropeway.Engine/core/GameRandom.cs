namespace Ropeway.Engine.Core;

/// <summary>Seedable uniform random numbers.</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) => rng = new Random(seed);

    public void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    /// <summary>Uniform float from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + ((float)rng.NextDouble() * (max - min));

    /// <summary>Uniform float from 0 to 1.</summary>
    public float Value => (float)rng.NextDouble();
}
