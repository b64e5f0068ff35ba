namespace Ropeway.Tests.Engine.Core;

/// <summary>A plain object held in a list: shared between a template and its copies.</summary>
public sealed class Marker
{
    public float X;
}
