namespace Ropeway.Engine.Core;

/// <summary>Yielded from a timed sequence: resume once this much frame time has passed. Yield null to wait one frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
