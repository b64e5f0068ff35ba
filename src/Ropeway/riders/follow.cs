using Ropeway.Platform;

namespace Ropeway.Riders;

/// <summary>
/// The lead rider's behaviour on every person of the crowd. The level state disables it at level start and enables
/// it to release the person; the ride itself is not written yet.
/// </summary>
public sealed class follow : Behaviour
{
}
