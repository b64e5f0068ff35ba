namespace Ropeway.Art;

/// <summary>Outline of one layer of hills in a background.</summary>
public enum HillShape
{
    /// <summary>Rolling round hills.</summary>
    Round,

    /// <summary>Pointed mountains, optionally capped with snow.</summary>
    Peak,

    /// <summary>Long low dunes.</summary>
    Dune,
}
