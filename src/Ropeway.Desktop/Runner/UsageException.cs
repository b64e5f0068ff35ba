namespace Ropeway.Desktop.Runner;

/// <summary>A bad command line; the message says what to fix.</summary>
public sealed class UsageException(string message) : Exception(message);
