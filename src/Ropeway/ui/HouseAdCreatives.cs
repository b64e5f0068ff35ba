using Ropeway.Art;

namespace Ropeway.Ui;

/// <summary>The game's own adverts: they promote its skin sets, the levels ahead and the five-fold reward.</summary>
public static class HouseAdCreatives
{
    public static IReadOnlyList<HouseAdCreative> Build(int levels) =>
    [
        new("NEW CROWDS", "Nine skin sets to collect: tap SKINS", PropArt.Shirt(1f), Color.FromHex("#e8483b")),
        new("LEVELS AHEAD", levels.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels of turrets, lasers and bombs", PropArt.Hook(), Color.FromHex("#3d8bfd")),
        new("GEMS x5", "Win, watch a video: five times the gems", PropArt.Gem(1f), Color.FromHex("#9b5cf0")),
    ];
}
