using System.Globalization;
using System.Numerics;

namespace Ropeway.Engine.Ads;

/// <summary>
/// The advertising service where there is no ad network: the game's own adverts, drawn on an overlay of its own
/// (a canvas over everything, kept across scenes, built at the first request). The banner is a strip along the
/// bottom edge; an interstitial is a card whose close button "btnAdClose" works after <see cref="InterstitialLockSeconds"/>;
/// a rewarded "video" is a card counting down <see cref="RewardSeconds"/>: closed before the end it reports not
/// completed, after the end completed. Requests made while a card is up wait their turn. Every callback comes
/// once, at the start of the frame after its card closed, with the network name <see cref="NetworkName"/>.
/// While a card is up it takes every touch, so the level underneath gets no pointer input, and the game is paused
/// (time scale 0), as a phone pauses a game under a full-screen advert: nothing happens unseen behind it.
/// </summary>
public sealed class HouseAdvertisingService : IAdvertisingService
{
    public const string NetworkName = "house";
    public const float InterstitialLockSeconds = 2f;
    public const float RewardSeconds = 5f;
    public const string CloseButtonName = "btnAdClose";
    public const int SortingOrder = 1000;

    /// <summary>Canvas units of the banner strip: the full width, this high, along the bottom edge.</summary>
    public const float BannerHeight = 42f;

    /// <summary>Seconds each house advert stays on the banner.</summary>
    public const float BannerTurnSeconds = 6f;

    private static readonly Color CardColor = new(0.97f, 0.96f, 0.92f, 1f);
    private static readonly Color Ink = new(0.12f, 0.13f, 0.2f, 1f);

    private readonly Game game;
    private readonly IReadOnlyList<HouseAdCreative> creatives;
    private readonly Queue<(HouseAdKind Kind, Delegate Callback, string Purpose)> waiting = new();
    private readonly string[] secondsTexts = new string[10];
    private GameObject? overlay;
    private GameObject banner = null!;
    private UIText bannerText = null!;
    private GameObject card = null!;
    private UIText cardTag = null!;
    private UIText cardTitle = null!;
    private UIText cardLine = null!;
    private UIText cardPurpose = null!;
    private UIImage cardPicture = null!;
    private UIBox cardFrame = null!;
    private UIText countdown = null!;
    private UIImage progress = null!;
    private GameObject progressBar = null!;
    private UIButton close = null!;
    private Delegate? onClose;
    private float elapsed;
    private int openedFrame;
    private int next;
    private int bannerIndex;
    private float bannerTime;
    private int shownSecond = -1;
    private float pausedScale = 1f;

    public HouseAdvertisingService(Game game, IReadOnlyList<HouseAdCreative> creatives)
    {
        if (creatives.Count == 0)
            throw new ArgumentException("house adverts need at least one creative", nameof(creatives));
        this.game = game;
        this.creatives = creatives;
        for (var i = 0; i < secondsTexts.Length; i++)
            secondsTexts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public bool NetworkStarted { get; private set; }
    public bool Initialized { get; private set; }
    public bool BannerShown { get; private set; }

    /// <summary>The card on screen.</summary>
    public HouseAdKind Showing { get; private set; }

    /// <summary>Seconds until the interstitial can be closed, or until the video's reward is earned; 0 once there, or with no card.</summary>
    public float SecondsLeft => Showing switch
    {
        HouseAdKind.Interstitial => Reached(InterstitialLockSeconds) ? 0f : InterstitialLockSeconds - elapsed,
        HouseAdKind.Rewarded => Reached(RewardSeconds) ? 0f : RewardSeconds - elapsed,
        _ => 0f,
    };

    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public int RewardedCompleted { get; private set; }

    /// <summary>Requests waiting for the card on screen to close.</summary>
    public int Waiting => waiting.Count;

    public bool IsInterstitialReady => true;
    public bool IsRewardedVideoReady => true;

    public void StartNetwork(Action<string> onStarted)
    {
        NetworkStarted = true;
        game.Post(() => onStarted(NetworkName + ": ready"));
    }

    public void Initialize()
    {
        if (Initialized)
            return;
        Initialized = true;
        game.Log.Write("ads: house adverts ready");
    }

    public void ShowBanner()
    {
        BannerShown = true;
        EnsureOverlay();
        banner.SetActive(true);
    }

    public void HideBanner()
    {
        BannerShown = false;
        if (overlay != null && !overlay.IsDestroyed)
            banner.SetActive(false);
    }

    public void ShowInterstitial(Action<string> onClosed) => Request(HouseAdKind.Interstitial, onClosed, "");

    public void ShowRewardedVideo(Action<bool, string> onClosed) => Request(HouseAdKind.Rewarded, onClosed, "");

    /// <summary>A rewarded video whose card says what it is for.</summary>
    public void ShowRewardedVideo(Action<bool, string> onClosed, string purpose) => Request(HouseAdKind.Rewarded, onClosed, purpose);

    /// <summary>What the rewarded card on screen is for ("Watch to skip this level"); empty for an interstitial.</summary>
    public string Purpose { get; private set; } = "";

    /// <summary>Closes the card as its close button does (refused while an interstitial cannot be closed yet).</summary>
    public void Close()
    {
        if (Showing == HouseAdKind.None || (Showing == HouseAdKind.Interstitial && !Reached(InterstitialLockSeconds)))
            return;
        var kind = Showing;
        var callback = onClose!;
        var completed = kind == HouseAdKind.Rewarded && Reached(RewardSeconds);
        onClose = null;
        Showing = HouseAdKind.None;
        card.SetActive(false);
        ShowNextPicture();
        game.Input.Captured = false;
        game.Time.TimeScale = pausedScale;
        if (completed)
            RewardedCompleted++;
        game.Log.Write(kind == HouseAdKind.Rewarded
            ? "ads: rewarded video closed, completed " + (completed ? "True" : "False")
            : "ads: interstitial closed");
        if (callback is Action<bool, string> rewarded)
            game.Post(() => rewarded(completed, NetworkName));
        else if (callback is Action<string> closed)
            game.Post(() => closed(NetworkName));
        if (waiting.Count > 0)
        {
            var (nextKind, nextCallback, nextPurpose) = waiting.Dequeue();
            Open(nextKind, nextCallback, nextPurpose);
        }
    }

    /// <summary>One frame of the clock (the presenter calls it): countdowns, the close button, the banner's turns.</summary>
    internal void Tick(float dt, int frame)
    {
        if (BannerShown && banner.ActiveSelf)
        {
            bannerTime += dt;
            if (bannerTime >= BannerTurnSeconds)
            {
                bannerTime = 0f;
                bannerIndex = (bannerIndex + 1) % creatives.Count;
                bannerText.Text = creatives[bannerIndex].Line;
            }
        }

        if (Showing == HouseAdKind.None)
            return;
        // The frame that opened the card does not count.
        if (frame != openedFrame)
            elapsed += dt;
        ShowClock();
    }

    // Frame times summed in floats: 120 frames of 1/60 s reach 2 s within this.
    private bool Reached(float seconds) => elapsed >= seconds - 1e-4f;

    private void Request(HouseAdKind kind, Delegate callback, string purpose)
    {
        EnsureOverlay();
        if (Showing != HouseAdKind.None)
        {
            waiting.Enqueue((kind, callback, purpose));
            return;
        }

        Open(kind, callback, purpose);
    }

    private void Open(HouseAdKind kind, Delegate callback, string purpose)
    {
        Showing = kind;
        // An interstitial is an advert and nothing more: no offer, no reward line, no progress bar.
        Purpose = kind == HouseAdKind.Rewarded ? purpose : "";
        cardPurpose.Text = Purpose;
        onClose = callback;
        elapsed = 0f;
        shownSecond = -1;
        openedFrame = game.Time.FrameCount;
        if (kind == HouseAdKind.Rewarded)
            RewardedShown++;
        else
            InterstitialsShown++;

        var creative = creatives[next];
        next = (next + 1) % creatives.Count;
        cardTag.Text = kind == HouseAdKind.Rewarded ? "REWARDED VIDEO" : "AD";
        cardTitle.Text = creative.Title;
        cardTitle.Color = creative.Accent;
        cardLine.Text = creative.Line;
        cardPicture.Sprite = creative.Picture;
        cardPicture.Enabled = creative.Picture != null;
        cardFrame.BorderColor = creative.Accent;
        progressBar.SetActive(kind == HouseAdKind.Rewarded);
        progress.FillAmount = 0f;
        card.SetActive(true);
        game.Input.Captured = true;
        pausedScale = game.Time.TimeScale;
        game.Time.TimeScale = 0f;
        game.Log.Write(kind == HouseAdKind.Rewarded ? "ads: rewarded video shown" : "ads: interstitial shown");
        ShowClock();
    }

    private void ShowClock()
    {
        var left = SecondsLeft;
        var second = (int)MathF.Ceiling(left);
        if (Showing == HouseAdKind.Rewarded)
            progress.FillAmount = Reached(RewardSeconds) ? 1f : elapsed / RewardSeconds;
        if (second == shownSecond)
            return;
        shownSecond = second;
        var digits = secondsTexts[Math.Clamp(second, 0, secondsTexts.Length - 1)];
        if (Showing == HouseAdKind.Interstitial)
        {
            close.Interactable = second <= 0;
            close.Label = second <= 0 ? "X" : digits;
            countdown.Text = second <= 0 ? "" : "You can close this in " + digits + " s";
        }
        else
        {
            close.Interactable = true;
            close.Label = "X";
            countdown.Text = second <= 0 ? "Reward earned! Close to collect it" : "Reward in " + digits + " s";
        }
    }

    private void EnsureOverlay()
    {
        if (overlay != null && !overlay.IsDestroyed)
            return;
        var root = game.CreateObject("houseAds");
        root.AddComponent(new Canvas { SortingOrder = SortingOrder });
        root.AddComponent(new HouseAdPresenter { service = this });
        game.KeepAcrossScenes(root);

        banner = game.CreateObject("adBanner", root.Transform);
        banner.Transform.LocalPosition = new Vector3(0f, -(Camera.ReferenceHeight - BannerHeight) / 2f, 0f);
        banner.AddComponent(new UIBox { Width = Camera.ReferenceWidth, Height = BannerHeight, Color = new Color(0.98f, 0.97f, 0.93f, 0.96f), BorderColor = creatives[0].Accent, BorderWidth = 2f, CornerRadius = 0f, BlocksPointer = false });
        var badge = game.CreateObject("adBannerTag", banner.Transform);
        badge.Transform.LocalPosition = new Vector3(-(Camera.ReferenceWidth / 2f) + 24f, 0f, 0f);
        badge.AddComponent(new UIText { Text = "AD", FontSize = 18f, Width = 40f, Height = 26f, Color = Ink, Outline = false });
        bannerText = Text(banner, "txtAdBanner", 12f, 0f, creatives[0].Line, 20f, Camera.ReferenceWidth - 70f, Ink);
        bannerText.Outline = false;
        banner.SetActive(false);

        card = game.CreateObject("adCard", root.Transform);
        card.AddComponent(new OpensAtScale { Scale = 1f }); // its pictures made ahead, the next creative's among them
        // The backdrop takes every touch, so nothing under the card is pressed.
        card.AddComponent(new UIBox { Width = Camera.ReferenceWidth, Height = Camera.ReferenceHeight, Color = new Color(0.02f, 0.02f, 0.06f, 0.78f), BorderWidth = 0f, CornerRadius = 0f });
        var frame = game.CreateObject("adFrame", card.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        cardFrame = frame.AddComponent(new UIBox { Width = 440f, Height = 640f, Color = CardColor, BorderColor = creatives[0].Accent, BorderWidth = 6f, CornerRadius = 26f });
        cardTag = Text(frame, "txtAdTag", -50f, 282f, "AD", 22f, 300f, new Color(0.45f, 0.46f, 0.52f, 1f));
        cardTag.Outline = false;
        cardTag.Align = TextAlign.Left;
        cardTitle = Text(frame, "txtAdTitle", 0f, 200f, "", 46f, 420f, creatives[0].Accent);
        var picture = game.CreateObject("imgAdPicture", frame.Transform);
        // A picture's shapes may reach past its sprite's box (the hook's stem does): room is left under it for the line.
        picture.Transform.LocalPosition = new Vector3(0f, 40f, 0f);
        cardPicture = picture.AddComponent(new UIImage { Width = 190f, Height = 190f, BlocksPointer = false });
        cardPurpose = Text(frame, "txtAdPurpose", 0f, -90f, "", 28f, 420f, Color.FromHex("#7a3fd6"));
        cardPurpose.Outline = false;
        cardLine = Text(frame, "txtAdLine", 0f, -130f, "", 22f, 400f, Ink);
        cardLine.Outline = false;
        countdown = Text(frame, "txtAdCountdown", 0f, -205f, "", 26f, 400f, Ink);
        countdown.Outline = false;
        progressBar = game.CreateObject("adProgressBar", frame.Transform);
        progressBar.Transform.LocalPosition = new Vector3(0f, -260f, 0f);
        progressBar.AddComponent(new UIBox { Width = 360f, Height = 22f, Color = new Color(0.85f, 0.85f, 0.88f, 1f), BorderWidth = 0f, CornerRadius = 11f, BlocksPointer = false });
        var fill = game.CreateObject("adProgress", progressBar.Transform);
        progress = fill.AddComponent(new UIImage { Width = 352f, Height = 14f, Color = Color.FromHex("#3cc45a"), FillAmount = 0f, BlocksPointer = false });
        var closeGo = game.CreateObject(CloseButtonName, frame.Transform);
        closeGo.Transform.LocalPosition = new Vector3(176f, 276f, 0f);
        close = closeGo.AddComponent(new UIButton { Width = 64f, Height = 64f, Label = "X", FontSize = 30f, Color = Color.FromHex("#5a5f73"), CornerRadius = 32f });
        close.AddListener(Close);
        card.SetActive(false);
        ShowNextPicture();
        overlay = root;
    }

    // The hidden card holds the next creative's picture, so that a renderer can make it ahead; Open sets it again.
    private void ShowNextPicture()
    {
        cardPicture.Sprite = creatives[next].Picture;
        cardPicture.Enabled = creatives[next].Picture != null;
    }

    private UIText Text(GameObject parent, string name, float x, float y, string text, float size, float width, Color color)
    {
        var go = game.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go.AddComponent(new UIText { Text = text, FontSize = size, Width = width, Height = size * 1.4f, Color = color });
    }
}
