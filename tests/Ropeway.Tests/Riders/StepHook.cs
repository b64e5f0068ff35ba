
namespace Ropeway.Tests.Riders;

/// <summary>Runs a hook in every physics step, where trigger calls land.</summary>
public sealed class StepHook : Behaviour
{
    public Action? OnStep;

    protected internal override void FixedUpdate() => OnStep?.Invoke();
}
