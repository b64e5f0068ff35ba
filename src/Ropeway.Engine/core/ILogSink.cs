namespace Ropeway.Engine.Core;

/// <summary>Where log lines go besides the in-memory tail (a file, the console).</summary>
public interface ILogSink
{
    void WriteLine(string line);

    /// <summary>Called once per frame; buffered sinks write out here.</summary>
    void Flush();
}
