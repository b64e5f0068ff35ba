namespace Ropeway.Platform;

/// <summary>The full-screen advert on screen.</summary>
public enum HouseAdKind
{
    None,
    Interstitial,
    Rewarded,
}
