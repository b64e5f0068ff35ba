
namespace Ropeway.Ui;

/// <summary>Starts the advertising network and then the advertising service, once, at the loading screen.</summary>
public sealed class init : Behaviour
{
    protected internal override void Start()
    {
        var ads = Game.Ads;
        // The outcome is not read: later banner, interstitial and video requests are made regardless.
        ads.StartNetwork(static _ => { });
        ads.Initialize();
    }
}
