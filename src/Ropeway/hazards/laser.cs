using System.Numerics;
using Ropeway.Level;
using Ropeway.Riders;

namespace Ropeway.Hazards;

/// <summary>
/// A laser: every frame a ray along the object's own x axis finds the first thing in the way, the end marker
/// <see cref="laserpos"/> moves there and the beam is drawn to it. A shown beam kills the person it meets first by
/// its own code. A blinking laser (<see cref="isSeclectHideLazer"/>) is shown for <see cref="delayTime"/> s, then
/// hidden and shown in turns of 2 s; a hidden beam is traced but not drawn and kills nobody.
/// </summary>
/// <remarks>
/// The ray is the default query (<see cref="PhysicsLayers.DefaultQueries"/>): it ends on walls, obstacles, hazards
/// and people, not on button stand-ins, the target's trigger or the handle's drag circle. The laser's own object
/// must carry no collider at its origin (the ray would end there at once).
/// </remarks>
public sealed class laser : Behaviour
{
    /// <summary>Seconds between switches of a blinking beam.</summary>
    public const float BlinkPeriod = 2f;

    /// <summary>Size of the push a killed person gets, toward the laser.</summary>
    public const float KillThrust = 3f;

    /// <summary>Where the beam ends when its ray meets nothing (levels close every beam with a wall).</summary>
    public const float OpenBeamLength = 30f;

    /// <summary>Length of one turn of the zigzag drawn along a shown beam.</summary>
    public const float BeamZigzag = 0.22f;

    private LineRenderer? line;

    /// <summary>The beam's end marker, moved every frame to where the ray meets something.</summary>
    public GameObject? laserpos;

    /// <summary>The level's spark effect object (kept for the author; the laser does not read it).</summary>
    public GameObject? spark;

    // True while the beam is shown, despite its name.
    private bool isHideLazer = true;

    /// <summary>True makes the beam blink.</summary>
    public bool isSeclectHideLazer;

    /// <summary>Seconds from the first frame to the first switch of a blinking beam.</summary>
    public float delayTime;

    /// <summary>The faint dotted guide drawn along the beam's course while it is hidden (look only), or null.</summary>
    public LineRenderer? guide;

    private SpriteRenderer? endLook;
    private Vector3 endPoint;
    private double startTime = double.NaN;

    /// <summary>True while the beam is shown (and kills).</summary>
    public bool IsShown => isHideLazer;

    /// <summary>Where the beam ended in the last frame.</summary>
    public Vector3 EndPoint => endPoint;

    protected internal override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line != null)
        {
            line.Enabled = true;
            line.UseWorldSpace = true;
            line.SetPositionCount(2);
            // A beam reads by its zigzag as well as its colour (colour-blind players); a level may set its own turn.
            if (line.ZigzagPeriod <= 0f)
                line.ZigzagPeriod = BeamZigzag;
        }

        guide?.UseWorldSpace = true;
        guide?.SetPositionCount(2);
        endLook = laserpos?.GetComponent<SpriteRenderer>();
        startTime = Time.TimeSinceStart;
        if (isSeclectHideLazer)
            InvokeRepeating(hideLazer, delayTime, BlinkPeriod);
    }

    /// <summary>Whether the beam will be shown <paramref name="seconds"/> from now, by its blinking timetable.</summary>
    public bool WillBeShown(float seconds)
    {
        if (!isSeclectHideLazer || double.IsNaN(startTime))
            return isSeclectHideLazer ? seconds < delayTime : true;
        var age = Time.TimeSinceStart - startTime + seconds;
        if (age < delayTime)
            return true;
        return (int)Math.Floor((age - delayTime) / BlinkPeriod) % 2 == 1;
    }

    /// <summary>Switches the beam between shown and hidden.</summary>
    public void hideLazer()
    {
        line = GetComponent<LineRenderer>();
        if (isHideLazer)
        {
            line?.Enabled = false;
            isHideLazer = false;
        }
        else
        {
            line?.Enabled = true;
            isHideLazer = true;
        }
    }

    protected internal override void Update()
    {
        var from = Transform.Position;
        var origin = new Vector2(from.X, from.Y);
        var hit = Physics.Raycast(origin, Transform.Right);
        var end = hit ? hit.Point : origin + (Transform.Right * OpenBeamLength);
        endPoint = new Vector3(end, 0f);
        laserpos?.Transform.Position = endPoint;
        var tip = laserpos != null ? laserpos.Transform.Position : endPoint;
        line?.SetPosition(0, from);
        line?.SetPosition(1, tip);
        ShowLook(from, tip);

        if (hit && isHideLazer && hit.Collider!.CompareTag("people") && !HasArrived(hit.Collider))
            Kill(hit.Collider);
    }

    // A rider on the target's stack is out of play: its collider stays for the stack, but no hazard may count it again.
    private static bool HasArrived(Collider victim) =>
        (victim.AttachedRigidbody?.GameObject ?? victim.GameObject).GetComponent<joinpeople>() is { HasArrived: true }
        || victim.GameObject.GetComponent<joinpeople>() is { HasArrived: true };

    private void Kill(Collider victim)
    {
        var level = gamemanager.Instance!;
        var person = victim.GameObject;
        level.recived--;
        level.deaths.Add(person, DeathCause.Laser);
        var met = victim.AttachedRigidbody?.GameObject ?? person;
        if (met.GetComponent<follow>() != null)
        {
            person.GetComponent<PolygonCollider>()?.Enabled = false;
            person.GetComponent<follow>()?.movespeed = 0f;
        }
        else
        {
            // A chained rider keeps its collider otherwise, and every later frame in the beam would kill it again.
            victim.Enabled = false;
            person.GetComponent<joinpeople>()?.StopWalking();
        }

        Log.Write("people");
        Destroy(LoadGameLevels.instanceLevels!.Splash(person.Transform.Position, 0f), follow.DeadLifetime);
        Log.Write("killed...");
        if (person.GetComponent<Rigidbody>() == null)
        {
            var body = person.AddComponent(new Rigidbody { GravityScale = 1f });
            var toward = Transform.Position - person.Transform.Position;
            var length = toward.Length();
            if (length > 1e-6f)
                body.AddImpulse(new Vector2(toward.X, toward.Y) / length * KillThrust);
        }

        level.checkFinishGame();
    }

    // The beam's look: the spark at its end while shown, the dotted guide while hidden.
    private void ShowLook(Vector3 from, Vector3 tip)
    {
        endLook?.Enabled = isHideLazer;
        if (laserpos != null && isHideLazer)
            laserpos.Transform.Rotation += 400f * Time.DeltaTime;
        if (guide == null)
            return;
        guide.Enabled = !isHideLazer;
        guide.SetPosition(0, from);
        guide.SetPosition(1, tip);
    }
}
