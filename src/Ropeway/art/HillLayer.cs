
namespace Ropeway.Art;

/// <summary>One band of hills across a background, drawn back to front in file order.</summary>
public sealed class HillLayer
{
    public HillShape Shape = HillShape.Round;
    public Color Color = Color.FromHex("#5aa84a");

    /// <summary>Height (world units, from the picture's centre) of the hills' foot line; below it the layer is solid.</summary>
    public float BaseY = -3f;

    /// <summary>How far the hill tops rise above <see cref="BaseY"/>.</summary>
    public float Height = 1f;

    /// <summary>Number of hills across the picture.</summary>
    public int Count = 3;

    /// <summary>Shifts the hills sideways, as a fraction of one hill's width.</summary>
    public float Phase;

    /// <summary>Snow caps on peaks, in this colour (alpha 0 for none).</summary>
    public Color Snow = Color.Clear;

    /// <summary>Trees standing on the layer.</summary>
    public int Trees;

    public Color TreeColor = Color.FromHex("#2f7a3a");

    /// <summary>Lit windows on a skyline, in this colour (alpha 0 for dark ones).</summary>
    public Color Windows = Color.Clear;
}
