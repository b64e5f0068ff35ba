using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Tests.Ui;

/// <summary>
/// The real levels scene (small hand-made levels) with the house adverts, and clicks through the user
/// interface's own hit test, as a finger would make them.
/// </summary>
internal sealed class ShellRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public ShellRig(Action<PreferenceStore>? prefs = null, int levels = 6, int seed = 7)
    {
        Fixture = new LevelFixture(seed);
        prefs?.Invoke(Fixture.Prefs);
        Ads = new HouseAdvertisingService(Game, HouseAdCreatives.Build(levels));
        Game.Ads = Ads;
        Fixture.Start(Fixture.Levels(levels));
    }

    public LevelFixture Fixture { get; }
    public Game Game => Fixture.Game;
    public HouseAdvertisingService Ads { get; }
    public PreferenceStore Prefs => Fixture.Prefs;
    public eventSkins Skins => eventSkins.instanceEvenSkins!;
    public eventBtnNextReloadLevel Buttons => eventBtnNextReloadLevel.instanceEventBtnNext!;
    public getInfo Profile => getInfo.InstanceInfoPlayer!;
    public gamemanager Level => gamemanager.Instance!;

    public Transform Entry(int n) => Skins.listSkins.Transform.GetChild(n);

    public GameObject Lock(int n) => Entry(n).GetChild(Entry(n).ChildCount - 1).GameObject;

    public UIButton EntryButton(int n) => Entry(n).GetComponent<UIButton>()!;

    public Sprite? Background(int n) => Entry(n).GetComponent<UIImage>()!.Sprite;

    public UIButton UnlockButton => Skins.btnUnlockSkins.GetComponent<UIButton>()!;

    public GameObject UnlockShort => Skins.btnUnlockSkins.Transform.GetChild(2).GameObject;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Game.Tick(Dt);
    }

    /// <summary>Down over the widget's centre for one frame, up for the next: one click (when nothing covers it).</summary>
    public void Click(Widget w)
    {
        var at = Game.Ui.CanvasToScreen(w.CanvasPosition);
        Game.Input.SetPointer(true, at);
        Game.Tick(Dt);
        Game.Input.SetPointer(false, at);
        Game.Tick(Dt);
    }

    /// <summary>Clicks the first active widget of that name.</summary>
    public void Click(string name) => Click(Game.Ui.FindWidget(name) ?? throw new InvalidOperationException($"no active widget '{name}'"));

    /// <summary>The SKINS button, then the panel's opening animation.</summary>
    public void OpenSkins()
    {
        Click("btnSkins");
        Frames(45);
    }

    /// <summary>Wins the current level by a completed skip and waits for the win panel (the payment comes 1 s later).</summary>
    public void Win()
    {
        Level.winSkipLevel();
        Frames(70);
    }

    /// <summary>Watches the rewarded card to its end (or for <paramref name="seconds"/>) and closes it.</summary>
    public void WatchAndClose(float seconds = HouseAdvertisingService.RewardSeconds + 0.2f)
    {
        Frames((int)MathF.Ceiling(seconds * 60f));
        Click(HouseAdvertisingService.CloseButtonName);
    }

    public void Dispose() => Fixture.Dispose();
}
