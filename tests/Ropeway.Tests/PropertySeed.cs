using CsCheck;

namespace Ropeway.Tests;

/// <summary>
/// The seed of a property test: fixed (one stream per test), so every run of the suite tries the same cases, unless
/// CsCheck_Seed is set in the environment (a failure prints the seed that reproduces it; an empty value draws new
/// cases each run).
/// </summary>
public static class PropertySeed
{
    /// <summary>Cases per property: CsCheck_Iter from the environment, else 300.</summary>
    public static int Iterations { get; } = int.TryParse(Environment.GetEnvironmentVariable("CsCheck_Iter"), out var n) ? n : 300;

    public static string? For(uint stream)
    {
        var env = Environment.GetEnvironmentVariable("CsCheck_Seed");
        return env == null ? new PCG(stream, 20261225).ToString() : env.Length == 0 ? null : env;
    }
}
