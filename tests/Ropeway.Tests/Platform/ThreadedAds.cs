using Ropeway.Platform;

namespace Ropeway.Tests.Platform;

/// <summary>An advertising service whose network answers on a worker thread, as real SDKs do.</summary>
public sealed class ThreadedAds(Game game) : IAdvertisingService
{
    public bool IsInterstitialReady => true;
    public bool IsRewardedVideoReady => true;

    public void Initialize() { }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void ShowInterstitial(Action onClosed) => Answer(onClosed);

    public void ShowRewardedVideo(Action onCompleted) => Answer(onCompleted);

    private void Answer(Action callback)
    {
        var worker = new Thread(() => game.Post(callback));
        worker.Start();
        worker.Join();
    }
}
