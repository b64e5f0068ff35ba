
namespace Ropeway.Bench;

/// <summary>A behaviour with light per-frame work and an ear for trigger calls.</summary>
public sealed class Ticker : Behaviour
{
    public int Frames;
    public int Overlaps;

    protected internal override void Update() => Frames++;

    protected internal override void OnTriggerEnter(Collider other) => Overlaps++;

    protected internal override void OnTriggerExit(Collider other) => Overlaps--;
}
