namespace Ropeway.Engine.Physics;

/// <summary>
/// Which colliders, rigid bodies and joints are in the world, and which body carries each collider: the nearest
/// rigid body up its chain, found again when bodies come and go or objects are re-parented.
/// </summary>
internal sealed class PhysicsRegistry
{
    private readonly Game game;
    private readonly AetherAdapter aether;
    private readonly List<Collider> rehome = [];
    private readonly List<Collider> scratchColliders = [];
    private int nextId = 1;
    private int hierarchySeen;

    public PhysicsRegistry(Game game, AetherAdapter aether)
    {
        this.game = game;
        this.aether = aether;
    }

    /// <summary>Registered colliders, enabled or not; ids grow in registration order.</summary>
    public List<Collider> Colliders { get; } = [];

    public List<Rigidbody> Bodies { get; } = [];

    public List<PhysicsJoint> Joints { get; } = [];

    // ---- colliders -----------------------------------------------------------------------------------------

    public void Register(Collider c)
    {
        if (c.Registered)
            return;
        c.Validate();
        var rb = NearestRigidbody(c);
        if (rb != null)
            Register(rb);
        c.Registered = true;
        c.Id = nextId++;
        c.WorldIndex = Colliders.Count;
        Colliders.Add(c);
        c.HierarchyActive = c.GameObject.ActiveInHierarchy;
        c.Attached = rb;
        rb?.Colliders.Add(c);
        c.PoseSig = AetherAdapter.Unsynced;
        if (c.Enabled && c.HierarchyActive)
            aether.Build(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.Registered)
            return;
        AetherAdapter.DestroyFixture(c);
        aether.RemoveOwnBody(c);
        if (c.Attached != null)
        {
            c.Attached.Colliders.Remove(c);
            c.Attached = null;
        }

        var last = Colliders.Count - 1;
        var moved = Colliders[last];
        Colliders[c.WorldIndex] = moved;
        moved.WorldIndex = c.WorldIndex;
        Colliders.RemoveAt(last);
        c.WorldIndex = -1;
        c.Registered = false;
        c.NeedsRehome = false;
        c.Spare = null;
        c.SpareBody = null;
    }

    public void OnActiveChanged(Collider c, bool active)
    {
        if (!c.Registered)
            return;
        c.HierarchyActive = active;
        if (!active)
            AetherAdapter.DestroyFixture(c);
        else if (c.Enabled && c.Fixture == null && !c.NeedsRehome)
            aether.Build(c);
    }

    // ---- rigid bodies --------------------------------------------------------------------------------------

    public void Register(Rigidbody rb)
    {
        if (rb.Registered)
            return;
        rb.Registered = true;
        rb.WorldIndex = Bodies.Count;
        Bodies.Add(rb);
        rb.HierarchyActive = rb.GameObject.ActiveInHierarchy;
        aether.CreateBody(rb);

        // Colliders already in the scene below this object now ride on it.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Registered && !c.NeedsRehome && NearestRigidbody(c) != c.Attached)
                Rehome(c);
        }

        scratchColliders.Clear();
        AetherAdapter.ApplyMass(rb);
        rb.ApplyPendingMotion();
    }

    public void Unregister(Rigidbody rb)
    {
        if (!rb.Registered)
            return;
        var body = rb.Body!;
        foreach (var j in Joints)
        {
            if (j.Native != null && (j.Native.BodyA == body || j.Native.BodyB == body))
                j.Native = null;
        }

        // Removing the body takes its fixtures and joints with it; its colliders find a new carrier later.
        aether.RemoveBody(rb);
        foreach (var c in rb.Colliders)
        {
            c.Fixture = null;
            c.Attached = null;
            if (!c.NeedsRehome)
            {
                c.NeedsRehome = true;
                rehome.Add(c);
            }
        }

        rb.Colliders.Clear();
        rb.Body = null;
        var last = Bodies.Count - 1;
        var moved = Bodies[last];
        Bodies[rb.WorldIndex] = moved;
        moved.WorldIndex = rb.WorldIndex;
        Bodies.RemoveAt(last);
        rb.WorldIndex = -1;
        rb.Registered = false;
    }

    public static void OnActiveChanged(Rigidbody rb, bool active)
    {
        if (!rb.Registered || rb.Body == null)
            return;
        rb.HierarchyActive = active;
        if (active)
        {
            AetherAdapter.Teleport(rb.Body, rb.Transform);
            rb.PoseSig = AetherAdapter.ChainSignature(rb.Transform, null);
        }

        rb.Body.Enabled = active;
    }

    // ---- joints --------------------------------------------------------------------------------------------

    public void Register(PhysicsJoint j)
    {
        if (j.Registered)
            return;
        var own = j.GameObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}' needs a Rigidbody on the same object");
        var other = j.ConnectedBody;
        if (other != null && (other.IsDestroyed || !other.GameObject.InScene))
            throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}': ConnectedBody '{other.GameObject.Name}' is not in the scene");
        if (other == own)
            throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}': ConnectedBody is the joint's own body");
        Register(own);
        j.Registered = true;
        j.OwnBody = own;
        Joints.Add(j);
        Attach(j);
    }

    /// <summary>
    /// Links a live joint to its connected body where both bodies stand now: always a new engine joint, even to the
    /// body it held, so nothing of the old link (its anchors, its accumulated push) carries over.
    /// </summary>
    public void Relink(PhysicsJoint j)
    {
        var own = j.OwnBody!;
        var other = j.ConnectedBody;
        if (other == own)
            throw new InvalidOperationException($"{j.GetType().Name} on '{j.Name}': ConnectedBody is the joint's own body");
        aether.RemoveJoint(j);
        // Nothing to hold on to: the joint rests until it is linked to a body in the scene.
        if (own.Body == null || (other != null && (other.IsDestroyed || !other.GameObject.InScene)))
            return;
        Attach(j);
    }

    public void Unregister(PhysicsJoint j)
    {
        if (!j.Registered)
            return;
        aether.RemoveJoint(j);
        j.Registered = false;
        Joints.Remove(j);
    }

    public void SyncJoints()
    {
        foreach (var j in Joints)
            j.Sync();
    }

    private void Attach(PhysicsJoint j)
    {
        if (j.ConnectedBody is { } other)
            Register(other);
        aether.AddJoint(j);
    }

    // ---- carriers ------------------------------------------------------------------------------------------

    /// <summary>Colliders whose body went away find their new carrier (before any step or query).</summary>
    public void FlushRehome()
    {
        if (rehome.Count == 0)
            return;
        for (var i = 0; i < rehome.Count; i++)
        {
            var c = rehome[i];
            if (!c.Registered || !c.NeedsRehome)
                continue;
            c.NeedsRehome = false;
            Rehome(c);
        }

        rehome.Clear();
    }

    /// <summary>After a re-parenting anywhere, every collider checks its carrier and every pose is read again.</summary>
    public void SyncHierarchy()
    {
        if (game.HierarchyVersion == hierarchySeen)
            return;
        hierarchySeen = game.HierarchyVersion;
        foreach (var rb in Bodies)
            rb.PoseSig = AetherAdapter.Unsynced;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (NearestRigidbody(c) != c.Attached)
                Rehome(c);
            else
                c.PoseSig = AetherAdapter.Unsynced;
        }
    }

    private void Rehome(Collider c)
    {
        AetherAdapter.DestroyFixture(c);
        var old = c.Attached;
        if (old != null)
        {
            old.Colliders.Remove(c);
            AetherAdapter.ApplyMass(old);
        }

        var rb = NearestRigidbody(c);
        if (rb != null)
            Register(rb);
        c.Attached = rb;
        rb?.Colliders.Add(c);
        if (rb != null)
            aether.RemoveOwnBody(c);
        c.PoseSig = AetherAdapter.Unsynced;
        c.Degenerate = false;
        if (c.Enabled && c.HierarchyActive)
            aether.Build(c);
    }

    private static Rigidbody? NearestRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null)
                return rb;
        }

        return null;
    }
}
