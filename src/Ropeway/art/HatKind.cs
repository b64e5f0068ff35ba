namespace Ropeway.Art;

/// <summary>What a person wears on the head (ears and horns count as hats).</summary>
public enum HatKind
{
    /// <summary>Bare head with a cap of hair.</summary>
    None,
    Cap,
    Beanie,
    TopHat,
    Crown,
    Helmet,
    Hood,
    StrawHat,
    Bandana,
    Mohawk,
    BearEars,
    CatEars,
    BunnyEars,
    Horns,
    Halo,
}
