namespace Ropeway.Tests.Engine.Physics;

/// <summary>Lines shared by every <see cref="EventLog"/> of a scene (a plain list would be copied with a template).</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = [];
}
