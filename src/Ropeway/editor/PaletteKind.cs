namespace Ropeway.Editor;

/// <summary>How a palette item goes into the level.</summary>
public enum PaletteKind
{
    /// <summary>New objects under the root (with fresh names), around the point clicked.</summary>
    Objects,

    /// <summary>The level's one object of this kind (target, start platform) moves to the point clicked.</summary>
    Single,

    /// <summary>A waiting point under the level's list of waiting points (made when missing), with its ledge.</summary>
    WaitingPerson,
}
