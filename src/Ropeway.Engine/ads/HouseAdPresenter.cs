namespace Ropeway.Engine.Ads;

/// <summary>Runs the house adverts' clock once a frame (real time: the game is paused under a card).</summary>
public sealed class HouseAdPresenter : Behaviour
{
    public HouseAdvertisingService service = null!;

    protected internal override void Update() => service.Tick(Time.UnscaledDeltaTime, Time.FrameCount);
}
