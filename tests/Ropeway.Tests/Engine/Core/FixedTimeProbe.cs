
namespace Ropeway.Tests.Engine.Core;

/// <summary>Records the frame time seen inside each physics step.</summary>
public sealed class FixedTimeProbe(List<float> seen) : Behaviour
{
    protected internal override void FixedUpdate() => seen.Add(Time.DeltaTime);
}
