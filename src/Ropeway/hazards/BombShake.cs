
namespace Ropeway.Hazards;

/// <summary>
/// On a bomb: when its blast look ("aniBoom") starts, the main camera shakes once, briefly. A shake already running
/// is left to finish, so the camera always comes back to its rest.
/// </summary>
public sealed class BombShake : Behaviour
{
    /// <summary>Seconds the shake lasts.</summary>
    public float duration = 0.3f;

    /// <summary>Largest offset, world units.</summary>
    public float magnitude = 0.12f;

    private Animator? anim;
    private bool done;

    protected internal override void Start() => anim = GetComponent<Animator>();

    protected internal override void Update()
    {
        if (done || anim == null || !anim.GetBool("aniBoom"))
            return;
        done = true;
        var cam = camerashake.Main;
        if (cam != null && cam.Game == Game && !cam.IsDestroyed && !cam.IsShaking)
            cam.StartCoroutine(cam.shake(duration, magnitude));
    }
}
