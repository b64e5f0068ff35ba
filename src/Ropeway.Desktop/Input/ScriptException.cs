namespace Ropeway.Desktop.Input;

/// <summary>A bad input script line, reported as "file:line: what is wrong".</summary>
public sealed class ScriptException(string file, int line, string problem) : Exception($"{file}:{line}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string Problem { get; } = problem;
}
