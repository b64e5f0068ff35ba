namespace Ropeway.Platform;

/// <summary>
/// The advertising service. Every callback runs on the main thread (implementations post through
/// <see cref="Game.Post"/>).
/// </summary>
public interface IAdvertisingService
{
    void Initialize();

    /// <summary>Shows the banner at the bottom of the screen.</summary>
    void ShowBanner();

    void HideBanner();

    bool IsInterstitialReady { get; }

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> runs when the player closes it.</summary>
    void ShowInterstitial(Action onClosed);

    bool IsRewardedVideoReady { get; }

    /// <summary>Shows a rewarded video; <paramref name="onCompleted"/> runs only when it was watched to the end.</summary>
    void ShowRewardedVideo(Action onCompleted);
}
