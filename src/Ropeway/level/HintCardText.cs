namespace Ropeway.Level;

/// <summary>
/// One teaching card: the stored name it is remembered by once seen, its title and its line, and the hazard kinds it
/// teaches (stored as seen with it: an authored card stands for the kinds its level brings).
/// </summary>
public sealed record HintCardText(string Key, string Title, string Line, string[] Covers)
{
    public bool Equals(HintCardText? other) =>
        other is not null && Key == other.Key && Title == other.Title && Line == other.Line && Covers.SequenceEqual(other.Covers);

    public override int GetHashCode() => HashCode.Combine(Key, Title, Line);
}
