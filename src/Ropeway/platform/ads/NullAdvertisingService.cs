namespace Ropeway.Platform;

/// <summary>Stand-in that shows nothing and counts the requests.</summary>
public sealed class NullAdvertisingService : IAdvertisingService
{
    public int Initialized { get; private set; }
    public int BannerRequests { get; private set; }
    public int InterstitialRequests { get; private set; }
    public int RewardedRequests { get; private set; }
    public bool IsInterstitialReady => false;
    public bool IsRewardedVideoReady => false;

    public void Initialize() => Initialized++;

    public void ShowBanner() => BannerRequests++;

    public void HideBanner() { }

    public void ShowInterstitial(Action onClosed) => InterstitialRequests++;

    public void ShowRewardedVideo(Action onCompleted) => RewardedRequests++;
}
