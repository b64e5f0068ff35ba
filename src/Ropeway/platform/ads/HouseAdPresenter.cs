namespace Ropeway.Platform;

/// <summary>Runs the house adverts' clock once a frame, on the overlay that shows them.</summary>
public sealed class HouseAdPresenter : Behaviour
{
    public HouseAdvertisingService service = null!;

    protected internal override void Update() => service.Tick(Time.DeltaTime, Time.FrameCount);
}
