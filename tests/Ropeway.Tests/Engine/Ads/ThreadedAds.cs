
/*
 * Stands in for an advertising network in tests: requests with a callback are answered from a
 * second thread through the game's Post, and the banner calls do nothing.
 */
namespace Ropeway.Tests.Engine.Ads;

/// <summary>An advertising service whose network answers on a worker thread, as real SDKs do.</summary>
public sealed class ThreadedAds(Game game) : IAdvertisingService
{
    public bool IsInterstitialReady => true;
    public bool IsRewardedVideoReady => true;

    public void StartNetwork(Action<string> onStarted) => Answer(() => onStarted("ready"));

    public void Initialize() { }

    public void ShowBanner() { }

    public void HideBanner() { }

    public void ShowInterstitial(Action<string> onClosed) => Answer(() => onClosed("threaded"));

    public void ShowRewardedVideo(Action<bool, string> onClosed) => Answer(() => onClosed(true, "threaded"));

    private void Answer(Action callback)
    {
        var worker = new Thread(() => game.Post(callback));
        worker.Start();
        // Waiting for the worker means the callback has been posted by the time the request
        // returns, which keeps tests repeatable.
        worker.Join();
    }
}
