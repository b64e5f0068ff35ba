namespace Ropeway.Engine.Ads;

/// <summary>
/// Stand-in that shows nothing, counts the requests and never calls back (a callback never delivered gives
/// nothing); interstitials and rewarded videos are also logged.
/// </summary>
public sealed class NullAdvertisingService(Action<string>? log = null) : IAdvertisingService
{
    private readonly Action<string> log = log ?? (_ => { });

    public int NetworkStarts { get; private set; }
    public int Initialized { get; private set; }
    public int BannerRequests { get; private set; }
    public int InterstitialRequests { get; private set; }
    public int RewardedRequests { get; private set; }
    public bool IsInterstitialReady => false;
    public bool IsRewardedVideoReady => false;

    public void StartNetwork(Action<string> onStarted) => NetworkStarts++;

    public void Initialize() => Initialized++;

    public void ShowBanner() => BannerRequests++;

    public void HideBanner() { }

    public void ShowInterstitial(Action<string> onClosed)
    {
        InterstitialRequests++;
        log("ads: interstitial requested (stand-in, nothing shown)");
    }

    public void ShowRewardedVideo(Action<bool, string> onClosed)
    {
        RewardedRequests++;
        log("ads: rewarded video requested (stand-in, nothing shown)");
    }
}
