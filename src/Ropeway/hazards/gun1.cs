
namespace Ropeway.Hazards;

/// <summary>
/// A bullet that flies like <see cref="bullet"/> but takes its direction code from a turret the author names, not
/// from the one above it. Out of the level it goes back to the turret that fired it (its parent), or is removed.
/// </summary>
public sealed class gun1 : Behaviour
{
    /// <summary>The turret whose direction code this object uses.</summary>
    public gun? gunscript;

    private int dir;

    /// <summary>The direction code taken at the first frame.</summary>
    public int Dir => dir;

    protected internal override void Start() => dir = gunscript != null ? gunscript.direction_selector : 0;

    protected internal override void Update()
    {
        if (!BulletFlight.OutsideLevel(Game.Camera, BulletFlight.Fly(Transform, dir, Time.DeltaTime)))
            return;
        // Out of play: back to the turret that fired it, when one did.
        if (Transform.Parent?.GameObject.GetComponent<gun>() is { IsDestroyed: false } owner)
            owner.Retire(GameObject);
        else
            Destroy(GameObject);
    }
}
