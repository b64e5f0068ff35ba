
namespace Ropeway.Tests.Engine.Core;

/// <summary>A log sink that counts lines and flushes.</summary>
public sealed class CountingSink : ILogSink
{
    public int Lines { get; private set; }
    public int Flushes { get; private set; }

    public void WriteLine(string line) => Lines++;

    public void Flush() => Flushes++;
}
