using System.Numerics;
using Ropeway.Level;

namespace Ropeway.Riders;

/// <summary>
/// A chained rider: an extra person waiting at a point along the route. Touched by a rider tagged "people", it
/// joins the ride from the point that rider was heading for, tags itself "people" so that it can start others in
/// turn, arrives when it overlaps the target ("Player") and dies on "enemy" and "bomb".
/// </summary>
public sealed class joinpeople : Behaviour
{
    /// <summary>Speed along the path in world units per second; chained riders all share it.</summary>
    public const float Speed = 6f;

    /// <summary>Size of the knock-back an "enemy" gives, away from itself.</summary>
    public const float EnemyThrust = 3f;

    private Rigidbody? rb;

    /// <summary>The rider's animation state machine ("climb").</summary>
    public Animator? anim;

    private PolygonCollider? box;
    private bool follow;
    private GameObject? followpos;
    private bool add = true;
    private List<Vector3>? waypointsJoint;

    /// <summary>Index of the waypoint the rider heads for.</summary>
    public int waypointindexJoint;

    private bool isTriggerEnemy;

    // Set on arrival: a person already stacked on the target is touched by every rider that comes in after it, and
    // would otherwise join again, walk back down the path and be counted a second time when it reaches the target.
    private bool arrived;

    /// <summary>Riding: joined, and the rider it latched onto still exists.</summary>
    public bool IsRiding => follow && followpos != null && !followpos.IsDestroyed;

    /// <summary>The rider whose touch made this one join.</summary>
    public GameObject? FollowPos => followpos;

    /// <summary>Killed by a hazard.</summary>
    public bool IsDead => isTriggerEnemy;

    /// <summary>Has joined the ride (counted in the level's unresolved people) at some point.</summary>
    public bool HasJoined => !add;

    /// <summary>Stacked on the target.</summary>
    public bool HasArrived => arrived;

    /// <summary>Killed by a hazard's own code (a laser): it walks the path no further.</summary>
    public void StopWalking() => isTriggerEnemy = true;

    /// <summary>The rigid body it waits with, or the one its death added.</summary>
    public Rigidbody? Body => rb;

    // The components are looked up on creation as well, so that a hazard met before the first frame finds them.
    protected internal override void Awake() => LookUp();

    protected internal override void Start()
    {
        follow = false;
        LookUp();
        isTriggerEnemy = false;
        waypointsJoint = gamemanager.Instance!.wapoints;
    }

    private void LookUp()
    {
        anim = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        box = GetComponent<PolygonCollider>();
    }

    protected internal override void Update()
    {
        if (!follow || followpos == null || followpos.IsDestroyed || GameObject.IsBeingDestroyed)
            return;
        if (!isTriggerEnemy && waypointsJoint is { Count: > 0 } path)
        {
            if (waypointindexJoint >= path.Count)
                waypointindexJoint = path.Count - 1;
            var target = path[waypointindexJoint];
            var pos = Ropeway.Riders.follow.MoveTowards(Transform.Position, target, Speed * Time.DeltaTime);
            Transform.Position = pos;
            if (Vector3.Distance(pos, target) < Ropeway.Riders.follow.ReachDistance && waypointindexJoint < path.Count - 1)
                waypointindexJoint++;
        }

        GameObject.Tag = "people";
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Either side may be the outgoing level, still there in the frame a level is replaced.
        if (GameObject.IsBeingDestroyed || other.GameObject.IsBeingDestroyed)
            return;
        if (other.CompareTag("people"))
            Join(other.GameObject);
        if (other.CompareTag("Player"))
            Arrive();
        if (other.CompareTag("enemy"))
            HitByEnemy(other.GameObject);
        if (other.CompareTag("bomb"))
            HitByBomb(other.GameObject);
    }

    private void Join(GameObject rider)
    {
        if (arrived)
            return;
        var level = gamemanager.Instance!;
        if (add)
        {
            add = false;
            level.recived++;
            level.indexPeopleOnRope++;
        }

        if (rb != null)
        {
            Destroy(rb);
            rb = null;
        }
        followpos = rider;
        var lead = rider.GetComponent<Ropeway.Riders.follow>();
        var chained = rider.GetComponent<joinpeople>();
        if (lead == null)
        {
            if (chained != null)
                waypointindexJoint = chained.waypointindexJoint;
        }
        else if (chained == null)
        {
            waypointindexJoint = lead.waypointindex;
        }

        // A point turned about z alone ends with no rotation, which stands the rider up.
        Transform.Parent?.Rotation = 0f;
        follow = true;
        anim?.SetBool("climb", true);
    }

    private void Arrive()
    {
        // One arrival per person: a second overlap with the target (or one after a death) changes nothing, and a
        // person reaching the target without having joined is counted in first, so that the arrival's decrease
        // below does not take away one of the others.
        if (arrived || isTriggerEnemy)
            return;
        var level = gamemanager.Instance!;
        if (add)
        {
            add = false;
            level.recived++;
            level.indexPeopleOnRope++;
        }

        follow = false;
        arrived = true;
        level.reachedpeople.Add(GameObject);
        level.peoplereached++;
        level.lastposchange(level.childs, level.lastpos);
        level.childs++;
        Log.Write("join worked...!!!");
        anim?.SetBool("climb", false);
        var p = Transform.Position;
        level.posX = p.X;
        level.posY = p.Y;
        level.recived--;
        level.indexPeopleOnRope--;
        level.checkFinishGame();
    }

    // The steps every death starts with, in their order: no more contacts, the counters, the splash, the pose, the log.
    private gamemanager BeginDeath(GameObject killer)
    {
        var level = gamemanager.Instance!;
        box?.Enabled = false;
        // Only a rider that joined is counted among the level's people, and a death takes it away once: one that
        // dies still waiting, or dies again, must not lower the count of the others (a loss too early, a handle
        // free to drag with people on the rope).
        if (!add && !isTriggerEnemy)
        {
            level.deaths.Add(GameObject, killer);
            level.recived--;
            level.indexPeopleOnRope--;
        }

        Splash();
        anim?.SetBool("climb", false);
        Log.Write("killed...");
        return level;
    }

    private void HitByEnemy(GameObject enemy)
    {
        var level = BeginDeath(enemy);
        // One still waiting keeps the body it waits with; it is made to fall like an added one.
        var body = rb ?? GameObject.AddComponent(new Rigidbody());
        body.BodyType = RigidbodyType.Dynamic;
        body.GravityScale = 1f;
        rb = body;
        body.AddImpulse(AwayFrom(enemy.Transform.Position) * EnemyThrust);
        isTriggerEnemy = true;
        Destroy(GameObject, Ropeway.Riders.follow.DeadLifetime);
        level.checkFinishGame();
    }

    private void HitByBomb(GameObject bomb)
    {
        var level = BeginDeath(bomb);
        isTriggerEnemy = true;
        if (rb == null)
        {
            rb = GameObject.AddComponent(new Rigidbody { GravityScale = 1f });
            rb.AddImpulse(Transform.Right * Ropeway.Riders.follow.BombThrust);
            bomb.GetComponent<Animator>()?.SetBool("aniBoom", true);
        }

        Destroy(GameObject, Ropeway.Riders.follow.DeadLifetime);
        Destroy(bomb, Ropeway.Riders.follow.BombLifetime);
        level.checkFinishGame();
    }

    // The splash is a short burst; it goes with the dead rider (and is used again later), so deaths leave nothing behind.
    private void Splash() => Destroy(LoadGameLevels.instanceLevels!.Splash(Transform.Position, Transform.Rotation), Ropeway.Riders.follow.DeadLifetime);

    private Vector2 AwayFrom(Vector3 from)
    {
        var diff = Transform.Position - from;
        var length = diff.Length();
        if (!(length > 1e-6f))
            return Vector2.Zero;
        diff /= length;
        return new Vector2(diff.X, diff.Y);
    }
}
