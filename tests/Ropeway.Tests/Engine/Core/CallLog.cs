namespace Ropeway.Tests.Engine.Core;

/// <summary>Calls recorded by probes, in the order they happened. A plain class, so template copies share it.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = [];

    public void Add(string call) => Calls.Add(call);

    public void Clear() => Calls.Clear();

    /// <summary>The calls whose text starts with <paramref name="prefix"/>.</summary>
    public List<string> Starting(string prefix) => Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
