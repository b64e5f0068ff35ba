namespace Ropeway.Engine.Ads;

/// <summary>The full-screen advert on screen.</summary>
public enum HouseAdKind
{
    None,
    Interstitial,
    Rewarded,
}
