namespace Ropeway.Desktop.Runner;

/// <summary>No window can open on this machine: told as one line, not as a crash.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
