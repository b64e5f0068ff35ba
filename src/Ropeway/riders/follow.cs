using System.Numerics;
using Ropeway.Level;
using Ropeway.Profile;
using Ropeway.Ui;

namespace Ropeway.Riders;

/// <summary>
/// A lead rider: a person of the crowd that, once released, slides along the shared waypoint path, arrives at the
/// level's "end" and is stacked on the target. Hazards tagged "enemy" or "bomb" knock it off the rope.
/// </summary>
public sealed class follow : Behaviour
{
    /// <summary>Closer than this counts as being at a point.</summary>
    public const float ReachDistance = 0.01f;

    /// <summary>Size of the knock-back a bomb gives, along the rider's own right.</summary>
    public const float BombThrust = 7f;

    /// <summary>Seconds a dead rider stays before it is removed.</summary>
    public const float DeadLifetime = 3f;

    /// <summary>Seconds a bomb that went off stays.</summary>
    public const float BombLifetime = 0.3f;

    // The level's waypoint path, the same list object as gamemanager.wapoints.
    private List<Vector3> waypoints = null!;

    /// <summary>Speed along the path in world units per second; 0 once dead.</summary>
    public float movespeed = 6f;

    /// <summary>Index of the waypoint the rider heads for (chained riders copy it).</summary>
    public int waypointindex;

    /// <summary>The arrival point, the level's object named "end".</summary>
    public GameObject? end;

    private Rigidbody? rb;
    private PolygonCollider? box;
    private float thrust = 7f;

    /// <summary>The rider's animation state machine ("climb").</summary>
    public Animator? anim;

    // The contact box made ahead while the person waits in the crowd: added at the release, it only goes into the
    // world then (a crowd let go in one frame builds nothing). Not a rider's box until added.
    private PolygonCollider? waiting;

    private bool animations;
    private bool move = true;
    private bool add;
    private GameObject? lastpos;
    private int i;

    /// <summary>The rider's rigid body: its own, or the one its death added.</summary>
    public Rigidbody? Body => rb;

    protected internal override void Awake()
    {
        waiting = NewBox();
        Game.Physics.Prepare(waiting, GameObject);
    }

    // A copy makes its own box when it wakes.
    internal override void OnCloned() => waiting = null;

    protected internal override void Start()
    {
        var level = gamemanager.Instance!;
        // A scene without the sound registry is silent.
        audiomanager.instance?.PlayRelease(getInfo.InstanceInfoPlayer!.isMuteSound);

        // The box is shaped by the drawing as it is now; one made ahead is built anew if that changed meanwhile.
        var made = waiting ?? NewBox();
        waiting = null;
        made.Points = ShapeOfSprite();
        box = GameObject.AddComponent(made);
        i = 0;
        level.sent++;
        rb = GetComponent<Rigidbody>();
        waypoints = level.wapoints;
        // A name lookup, not a scene walk: cheap for a whole crowd let go in one frame.
        end = Game.Find("end");
        anim = GetComponent<Animator>();
        animations = true;
        level.indexPeopleOnRope++;
    }

    protected internal override void Update()
    {
        // The frame a level is replaced, its riders must not touch the incoming level's counters.
        if (GameObject.IsBeingDestroyed)
            return;
        check();
        lastpos = gamemanager.Instance!.lastpos;
        if (Vector3.Distance(Transform.Position, lastpos.Transform.Position) < ReachDistance)
            Enabled = false;
    }

    /// <summary>One frame of riding: a step along the path while away from "end", the arrival when at it.</summary>
    public void check()
    {
        var level = gamemanager.Instance!;
        // Without an "end" in the level the rider walks the path and never arrives.
        var d = end != null ? Vector3.Distance(Transform.Position, end.Transform.Position) : float.PositiveInfinity;
        if (d > ReachDistance && move)
        {
            spawnpeople();
            if (animations)
            {
                level.playerssent++;
                anim?.SetBool("climb", true);
                animations = false;
            }
        }

        // A rider that died on the way (its collider goes with its life, by its own hazards or a laser's) never
        // arrives, wherever its body falls: it has left the count already.
        if (d < ReachDistance && (i != 0 || box is not { Enabled: false }))
        {
            box!.Enabled = false;
            if (i == 0)
            {
                level.reachedpeople.Add(GameObject);
                i = 1;
            }

            level.recived--;
            level.indexPeopleOnRope--;
            anim?.SetBool("climb", false);
            level.lastposchange(level.childs, level.lastpos);
            move = false;
            level.childs++;
            Log.Write("running..");
            var p = Transform.Position;
            level.posX = p.X;
            level.posY = p.Y;
        }
    }

    /// <summary>One step toward the waypoint the rider heads for, never past it; on reaching it, the next one.</summary>
    public void spawnpeople()
    {
        if (waypoints.Count == 0)
            return;
        if (waypointindex >= waypoints.Count)
            waypointindex = waypoints.Count - 1;
        var target = waypoints[waypointindex];
        var step = movespeed * Time.DeltaTime;
        var pos = Transform.Position;
        if (step > 0f)
        {
            pos = MoveTowards(pos, target, step);
            Transform.Position = pos;
        }

        if (Vector3.Distance(pos, target) < ReachDistance && waypointindex < waypoints.Count - 1)
            waypointindex++;
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // A person still waiting in the crowd is not a rider yet; so is one whose level is being replaced. The outgoing
        // level's hazards, still there in the frame of the switch, touch nobody of the incoming one.
        if (box == null || GameObject.IsBeingDestroyed || other.GameObject.IsBeingDestroyed)
            return;
        if (other.CompareTag("enemy"))
            HitByEnemy(other.GameObject);
        if (other.CompareTag("bomb"))
            HitByBomb(other.GameObject);
    }

    private void HitByEnemy(GameObject enemy)
    {
        var level = gamemanager.Instance!;
        level.deaths.Add(GameObject, enemy);
        CountDeath(level);
        box!.Enabled = false;
        Splash();
        Log.Write("killed...");
        movespeed = 0f;
        if (GetComponent<Rigidbody>() == null)
        {
            rb = GameObject.AddComponent(new Rigidbody { GravityScale = 1f });
            rb.AddImpulse(AwayFrom(enemy.Transform.Position) * thrust);
        }

        Destroy(GameObject, DeadLifetime);
        level.checkFinishGame();
    }

    private void HitByBomb(GameObject bomb)
    {
        var level = gamemanager.Instance!;
        level.deaths.Add(GameObject, bomb);
        CountDeath(level);
        Splash();
        anim?.SetBool("climb", false);
        Log.Write("killed...");
        movespeed = 0f;
        if (GetComponent<Rigidbody>() == null)
        {
            rb = GameObject.AddComponent(new Rigidbody { GravityScale = 1f });
            rb.AddImpulse(Transform.Right * BombThrust);
            bomb.GetComponent<Animator>()?.SetBool("aniBoom", true);
        }

        box!.Enabled = false;
        Destroy(GameObject, DeadLifetime);
        Destroy(bomb, BombLifetime);
        level.checkFinishGame();
    }

    // A rider leaves the level's count once, however many hazards it meets.
    private void CountDeath(gamemanager level)
    {
        if (add)
            return;
        level.recived--;
        level.indexPeopleOnRope--;
        add = true;
    }

    // Unit push away from a point (3D difference, z dropped after normalising); none when on the point itself.
    // The splash is a short burst; it goes with the dead rider (and is used again later), so deaths leave nothing behind.
    private void Splash() => Destroy(LoadGameLevels.instanceLevels!.Splash(Transform.Position, Transform.Rotation), DeadLifetime);

    private Vector2 AwayFrom(Vector3 from)
    {
        var diff = Transform.Position - from;
        var length = diff.Length();
        if (!(length > 1e-6f))
            return Vector2.Zero;
        diff /= length;
        return new Vector2(diff.X, diff.Y);
    }

    // Lead riders never react to each other (chained riders, on their own layer, still meet them).
    private PolygonCollider NewBox() => new() { IsTrigger = true, Points = ShapeOfSprite(), Layer = PhysicsLayer.Riders };

    // The contact shape follows the person's drawing, so hazards hit what the player sees.
    private Vector2[] ShapeOfSprite()
    {
        var size = GetComponent<SpriteRenderer>()?.Sprite?.Size ?? new Vector2(0.3f, 0.5f);
        var h = size / 2f;
        return [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)];
    }

    internal static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f)
            return to;
        return from + (delta / distance * maxStep);
    }
}
