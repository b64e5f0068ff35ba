namespace Ropeway.Editor;

/// <summary>What a save did: written or not, where, whether as a draft, and the line to show.</summary>
public sealed record SaveResult(bool Saved, string Path, bool Draft, string Message);
