namespace Ropeway.Art;

/// <summary>Shape of a person's head.</summary>
public enum HeadShape
{
    Round,
    Square,
    Oval,

    /// <summary>Oversized round head with big eyes.</summary>
    Big,
}
