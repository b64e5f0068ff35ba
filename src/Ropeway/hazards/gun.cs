
namespace Ropeway.Hazards;

/// <summary>
/// A turret: every <see cref="interval"/> s (3 unless the level says otherwise) it fires a copy of its bullet template from the spawn point, as its own child. The bullets
/// take their direction code from it (<see cref="bullet"/>); the turret never reads the code itself. A bullet that
/// has left the level comes back to its turret, out of play, and is fired again before a new copy is made, so a
/// turret's steady firing allocates nothing.
/// </summary>
public sealed class gun : Behaviour
{
    /// <summary>Seconds between shots unless the level sets its own; the first comes this long after the turret is created.</summary>
    public const float Interval = 3f;

    /// <summary>Seconds between shots of this turret (a level ties it to a laser's blink, for one).</summary>
    public float interval = Interval;

    /// <summary>Seconds the muzzle flash shows after a shot.</summary>
    public const float FlashSeconds = 0.08f;

    /// <summary>Name of the look the turret's <see cref="Animator"/> shows while the muzzle flashes.</summary>
    public const string FireLook = "fire";

    /// <summary>The bullet template copied at every shot.</summary>
    public GameObject? bullet;

    /// <summary>Where a new bullet appears: its world position and world rotation.</summary>
    public GameObject? spawnpoint;

    // Not started yet: the first shot comes a whole interval after the turret's first frame.
    private float timer = float.NaN;

    /// <summary>Direction code of this turret's bullets: 0 up, 1 down, 2 right, 3 left.</summary>
    public int direction_selector;

    private readonly Stack<GameObject> spent = new();
    private Animator? anim;
    private float flash;

    /// <summary>Seconds left until the next shot.</summary>
    public float Timer => float.IsNaN(timer) ? interval : timer;

    protected internal override void Start() => anim = GetComponent<Animator>();

    protected internal override void Update()
    {
        if (flash > 0f)
        {
            flash -= Time.DeltaTime;
            if (flash <= 0f)
                anim?.SetBool(FireLook, false);
        }

        if (float.IsNaN(timer))
            timer = interval;
        timer -= Time.DeltaTime;
        if (timer > 0f)
            return;
        if (bullet != null && spawnpoint != null)
        {
            var at = spawnpoint.Transform;
            GameObject copy;
            if (spent.TryPop(out var again))
            {
                copy = again;
                copy.Transform.Position = at.Position;
                copy.Transform.Rotation = at.Rotation;
            }
            else
            {
                copy = Instantiate(bullet, at.Position, at.Rotation);
                copy.Transform.SetParent(Transform, keepWorldPose: true);
            }

            // Level files keep the template as an inactive child of the turret; its copies fly.
            copy.SetActive(true);
            anim?.SetBool(FireLook, true);
            flash = FlashSeconds;
        }

        // What ran past zero is dropped, not carried over.
        timer = interval;
    }

    /// <summary>Takes a bullet of this turret's out of play, to be fired again.</summary>
    internal void Retire(GameObject shot)
    {
        shot.SetActive(false);
        spent.Push(shot);
    }
}
