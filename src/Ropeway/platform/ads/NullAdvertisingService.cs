/*
 * Fulfils the advertising interface without any adverts: both readiness flags stay false, requests
 * only raise counters, and the callbacks handed in are not run.
 */
namespace Ropeway.Platform;

/// <summary>Stand-in that shows nothing and counts the requests; interstitials and rewarded videos are also logged.</summary>
public sealed class NullAdvertisingService(Action<string>? log = null) : IAdvertisingService
{
    /// <summary>
    /// A missing log becomes an empty action, so the methods below can call it without a null
    /// check.
    /// </summary>
    private readonly Action<string> log = log ?? (_ => { });

    public int Initialized { get; private set; }
    public int BannerRequests { get; private set; }
    public int InterstitialRequests { get; private set; }
    public int RewardedRequests { get; private set; }
    public bool IsInterstitialReady => false;
    public bool IsRewardedVideoReady => false;

    public void Initialize() => Initialized++;

    public void ShowBanner() => BannerRequests++;

    public void HideBanner() { }

    public void ShowInterstitial(Action onClosed)
    {
        // onClosed is not called, so a caller must not depend on it to carry on.
        InterstitialRequests++;
        log("ads: interstitial requested (stand-in, nothing shown)");
    }

    public void ShowRewardedVideo(Action onCompleted)
    {
        // onCompleted is not called, because nothing was watched to the end.
        RewardedRequests++;
        log("ads: rewarded video requested (stand-in, nothing shown)");
    }
}
