namespace Ropeway.Level;

/// <summary>One teaching card: the stored name it is remembered by once seen, its title and its line.</summary>
public sealed record HintCardText(string Key, string Title, string Line);
