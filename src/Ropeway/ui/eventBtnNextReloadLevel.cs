using Ropeway.Level;
using Ropeway.Platform;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The level-end buttons: next level and retry, each followed by the interstitial cadence (from the third level on,
/// every second press shows an interstitial).
/// </summary>
public sealed class eventBtnNextReloadLevel : Behaviour
{
    /// <summary>Presses of next or retry counted while the current level was <see cref="FirstLevelWithAds"/> or more.</summary>
    public const int FirstLevelWithAds = 3;

    /// <summary>An interstitial goes out when the counted presses reach a multiple of this.</summary>
    public const int InterstitialPeriod = 2;

    /// <summary>The registered instance, set at its first frame.</summary>
    public static eventBtnNextReloadLevel? instanceEventBtnNext;

    /// <summary>Counted presses of next and retry; lives as long as the behaviour, never stored.</summary>
    public int indexAds;

    /// <summary>The five-fold gems button on the win panel.</summary>
    public UIButton btnX2Gem = null!;

    /// <summary>
    /// Network named in the close line. The service's close callback does not tell which network served the
    /// advert, so the line names the service.
    /// </summary>
    public const string AdNetwork = "ads";

    private Action? interstitialClosed;

    /// <summary>Interstitials asked of the advertising service so far.</summary>
    public int InterstitialsRequested { get; private set; }

    protected internal override void Start() => instanceEventBtnNext = this;

    /// <summary>Next button of the win panel: advance, then the interstitial cadence.</summary>
    public void eventNextLevel()
    {
        Log.Write("ClickNextLevel");
        Log.Write(gamemanager.Instance?.ToString() ?? "null");
        LoadGameLevels.instanceLevels!.isCreateBG = false;
        // Requests the advance and runs the finish test, which loads the next level once the quota is met.
        gamemanager.Instance!.levelpassmethod();
        checkShowAds();
    }

    /// <summary>Retry button: the same level again, then the interstitial cadence.</summary>
    public void eventReloadLevel()
    {
        gamemanager.Instance!.retrylevel();
        checkShowAds();
    }

    /// <summary>From the third level on, every second press of next or retry shows an interstitial.</summary>
    public void checkShowAds()
    {
        if (getInfo.InstanceInfoPlayer!.levelsPlayer < FirstLevelWithAds)
            return;
        indexAds++;
        if (indexAds % InterstitialPeriod == 0)
        {
            InterstitialsRequested++;
            interstitialClosed ??= () => InterstitialClosed(AdNetwork);
            Game.Ads.ShowInterstitial(interstitialClosed);
        }
    }

    /// <summary>Close callback of an interstitial: a log line only, nothing pauses or resumes around it.</summary>
    public void InterstitialClosed(string advertiser) =>
        Log.Write("Interstitial closed from: " + advertiser + " -> Resume Game ");
}
