using System.Numerics;

namespace Ropeway.Art;

/// <summary>One background: a sky gradient, a sun or moon, stars, clouds and layers of hills.</summary>
public sealed class BackgroundData
{
    public string Name = "";
    public Color SkyTop = Color.FromHex("#5db8f0");
    public Color SkyBottom = Color.FromHex("#d9f1ff");

    /// <summary>Sun or moon diameter; 0 for none.</summary>
    public float SunSize;

    public Vector2 SunPosition = new(1.4f, 3f);
    public Color SunColor = Color.FromHex("#fff1a8");
    public int Stars;
    public Color StarColor = Color.FromHex("#ffffff");
    public int Clouds;
    public Color CloudColor = Color.FromHex("#ffffff");
    public HillLayer[] Hills = [];

    /// <summary>Seed of the scattered details (stars, clouds, trees) so a background is the same every time.</summary>
    public int Seed = 1;
}
