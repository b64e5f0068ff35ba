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

    /// <summary>A skyline of flat-topped buildings, with lit windows in <see cref="HillLayer.Windows"/>.</summary>
    City,
}
