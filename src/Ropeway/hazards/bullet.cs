
namespace Ropeway.Hazards;

/// <summary>
/// A turret's bullet: takes the direction code of the turret that fired it (the nearest <see cref="gun"/> up its
/// parents) at its first frame and flies along that world axis. It kills through the riders' own handlers (its
/// object is tagged "enemy") and flies on; once well outside the level it is out of play: back to its turret, to be
/// fired again, or removed when it has none.
/// </summary>
public sealed class bullet : Behaviour
{
    /// <summary>The turret that fired it; found at the first frame, whatever was authored.</summary>
    public gun? gunscript;

    private int dir;

    /// <summary>The direction code taken at the first frame.</summary>
    public int Dir => dir;

    protected internal override void Start()
    {
        gunscript = GetComponentInParent<gun>();
        // Without a turret above it the code stays 0: it flies up.
        dir = gunscript != null ? gunscript.direction_selector : 0;
    }

    protected internal override void Update()
    {
        if (!BulletFlight.OutsideLevel(Game.Camera, BulletFlight.Fly(Transform, dir, Time.DeltaTime)))
            return;
        if (gunscript is { IsDestroyed: false } g && Transform.Parent == g.Transform)
            g.Retire(GameObject);
        else
            Destroy(GameObject);
    }
}
