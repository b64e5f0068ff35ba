
namespace Ropeway.Art;

/// <summary>One person's look, as the skin sets file describes it.</summary>
public sealed class PersonLook
{
    public Color Skin = Color.FromHex("#f1c27d");
    public Color Hair = Color.FromHex("#4a2c17");
    public Color Shirt = Color.FromHex("#e74c3c");
    public Color Pants = Color.FromHex("#2c3e50");
    public Color Shoes = Color.FromHex("#222222");
    public Color Outline = Color.FromHex("#1b1b29");

    /// <summary>Second colour of the outfit: emblem, stripes, trim, buttons, visor, muzzle.</summary>
    public Color Accent = Color.FromHex("#f7d51d");

    public HeadShape Head = HeadShape.Round;
    public HatKind Hat = HatKind.None;
    public Color HatColor = Color.FromHex("#2d6cdf");
    public BodyKind Body = BodyKind.Shirt;

    /// <summary>A cape behind the body in <see cref="CapeColor"/>.</summary>
    public bool Cape;

    public Color CapeColor = Color.FromHex("#2d6cdf");

    /// <summary>A band across the eyes in the accent colour.</summary>
    public bool Mask;

    public bool Moustache;

    /// <summary>Outline thickness in world units.</summary>
    public float OutlineWidth = 0.012f;
}
