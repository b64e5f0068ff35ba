namespace Ropeway.Engine.Ads;

/// <summary>
/// The advertising service: one shared instance per game (<see cref="Game.Ads"/>). Every callback comes once,
/// after its advert has closed, on the main thread (implementations post through <see cref="Game.Post"/>).
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Starts the ad network's SDK; <paramref name="onStarted"/> gets its start-up status.</summary>
    void StartNetwork(Action<string> onStarted);

    /// <summary>Initialises the service itself (after the network).</summary>
    void Initialize();

    /// <summary>Shows the banner at the bottom of the screen (smart banner: the screen's width).</summary>
    void ShowBanner();

    void HideBanner();

    bool IsInterstitialReady { get; }

    /// <summary>Shows an interstitial; <paramref name="onClosed"/> gets the name of the network that served it.</summary>
    void ShowInterstitial(Action<string> onClosed);

    bool IsRewardedVideoReady { get; }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onClosed"/> gets whether it was watched to the end (a reward is due
    /// exactly then) and the name of the network that served it.
    /// </summary>
    void ShowRewardedVideo(Action<bool, string> onClosed);

    /// <summary>
    /// As <see cref="ShowRewardedVideo(Action{bool, string})"/>, saying what the video is for ("Watch to skip this
    /// level"), where the service shows the offer itself.
    /// </summary>
    void ShowRewardedVideo(Action<bool, string> onClosed, string purpose) => ShowRewardedVideo(onClosed);
}
