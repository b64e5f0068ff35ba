using System.Globalization;
using Ropeway.Level;
using Ropeway.Profile;

namespace Ropeway.Ui;

/// <summary>
/// The level-end buttons and the rewarded videos: next level and retry, each followed by the interstitial cadence
/// (from the third level on, every second press shows an interstitial); skipping a level, five-fold gems for a won
/// level and a gift of 50 gems, each after a rewarded video watched to the end.
/// </summary>
public sealed class eventBtnNextReloadLevel : Behaviour
{
    /// <summary>Presses of next or retry counted while the current level was <see cref="FirstLevelWithAds"/> or more.</summary>
    public const int FirstLevelWithAds = 3;

    /// <summary>An interstitial goes out when the counted presses reach a multiple of this.</summary>
    public const int InterstitialPeriod = 2;

    /// <summary>Gems of the gift.</summary>
    public const int GiftGems = 50;

    /// <summary>What each rewarded video is for, as its card says.</summary>
    public const string SkipPurpose = "Watch to skip this level";
    public const string FiveFoldPurpose = "Watch for 5\u00d7 gems";
    public const string GiftPurpose = "Watch for +50 gems";

    /// <summary>The registered instance, set at its first frame.</summary>
    public static eventBtnNextReloadLevel? instanceEventBtnNext;

    /// <summary>Counted presses of next and retry; lives as long as the behaviour, never stored.</summary>
    public int indexAds;

    /// <summary>The five-fold gems button on the win panel.</summary>
    public UIButton btnX2Gem = null!;

    /// <summary>The skip button, when the screen has one: not interactable once the level is won.</summary>
    public UIButton? btnSkip;

    private Action<string>? interstitialClosed;
    private Action<bool, string>? skipClosed;
    private Action<bool, string>? x5Closed;
    private Action<bool, string>? giftClosed;

    /// <summary>Interstitials asked of the advertising service so far.</summary>
    public int InterstitialsRequested { get; private set; }

    protected internal override void Start() => instanceEventBtnNext = this;

    // A won level has nothing left to skip: a video watched for it would pay nothing.
    protected internal override void Update()
    {
        if (btnSkip != null)
            btnSkip.Interactable = !LevelWon;
    }

    private static bool LevelWon => gamemanager.Instance is { IsDestroyed: false, IsShowPanelWin: true };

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
            interstitialClosed ??= InterstitialClosed;
            Game.Ads.ShowInterstitial(interstitialClosed);
        }
    }

    /// <summary>Close callback of an interstitial: a log line only, nothing pauses or resumes around it.</summary>
    public void InterstitialClosed(string advertiser) =>
        Log.Write("Interstitial closed from: " + advertiser + " -> Resume Game ");

    /// <summary>Skip button: a rewarded video; watched to the end, the level counts as won.</summary>
    public void eventSkipLevel()
    {
        if (!LevelWon)
            Game.Ads.ShowRewardedVideo(skipClosed ??= CompleteMethod2, SkipPurpose);
    }

    /// <summary>
    /// Skip video closed: when completed, the arrivals are filled up to the quota and the level is won. The skip
    /// button stays on screen over the lose panel, so a lost level can be skipped too: that panel goes first, or its
    /// card would cover the win panel's next button.
    /// </summary>
    public void CompleteMethod2(bool completed, string advertiser)
    {
        LogRewarded(completed, advertiser);
        if (!completed)
            return;
        panelLose.InstancePanelLose?.activeFalsePanelLose();
        gamemanager.Instance!.winSkipLevel();
    }

    /// <summary>Five-fold button: a rewarded video; watched to the end, the won gems count five times.</summary>
    public void eventX5Coint() => Game.Ads.ShowRewardedVideo(x5Closed ??= CompleteMethod1, FiveFoldPurpose);

    /// <summary>Five-fold video closed: when completed, <see cref="eventx5Gem"/>.</summary>
    public void CompleteMethod1(bool completed, string advertiser)
    {
        LogRewarded(completed, advertiser);
        if (completed)
            eventx5Gem();
    }

    /// <summary>
    /// Adds four times the win's gems (the win paid them once), shows five times them on the win panel and turns the
    /// five-fold button off. Once per win: with the button already off (a second video finished for the same win),
    /// nothing is paid.
    /// </summary>
    public void eventx5Gem()
    {
        if (!btnX2Gem.Interactable)
            return;
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;
        var gemGiveWin = gamemanager.Instance!.gemGiveWin;
        // One replace: a reward is never half stored.
        store.Group(() =>
        {
            store.SetInt(StoredKeys.PointGem, GemMath.Add(profile.gemPlayer, 4 * gemGiveWin));
            profile.gemPlayer = store.GetInt(StoredKeys.PointGem, 0);
        });
        panelWin.InstancePanelWin!.txtGemWin.Text = "+" + (5 * gemGiveWin).ToString(CultureInfo.InvariantCulture);
        btnX2Gem.Interactable = false;
        LoadGameLevels.instanceLevels!.ShowBalance(profile.gemPlayer); // in sight above the win panel
    }

    /// <summary>Free-gems button: a rewarded video; watched to the end, a gift of 50 gems.</summary>
    public void eventGiveCoint() => Game.Ads.ShowRewardedVideo(giftClosed ??= CompleteMethod, GiftPurpose);

    /// <summary>Gift video closed: when completed, <see cref="eventGiveGemShop"/>.</summary>
    public void CompleteMethod(bool completed, string advertiser)
    {
        LogRewarded(completed, advertiser);
        if (completed)
            eventGiveGemShop();
    }

    /// <summary>Adds 50 gems, shows the balance and lets the skin collection's unlock button follow it at once.</summary>
    public void eventGiveGemShop()
    {
        var profile = getInfo.InstanceInfoPlayer!;
        var store = profile.Store;
        store.SetInt(StoredKeys.PointGem, GemMath.Add(profile.gemPlayer, GiftGems));
        profile.gemPlayer = store.GetInt(StoredKeys.PointGem, 0);
        // The win card's TOTAL too: every balance on screen follows every payment.
        LoadGameLevels.instanceLevels!.ShowBalance(profile.gemPlayer);
        eventSkins.instanceEvenSkins?.checkGemUnlockSkins();
    }

    private void LogRewarded(bool completed, string advertiser) =>
        Log.Write("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
}
