namespace Ropeway.Engine.Core;

/// <summary>Log lines to a text stream (standard error when no log file can be opened).</summary>
public sealed class ConsoleLogSink(TextWriter writer) : ILogSink
{
    public void WriteLine(string line) => writer.WriteLine(line);

    public void Flush() => writer.Flush();
}
