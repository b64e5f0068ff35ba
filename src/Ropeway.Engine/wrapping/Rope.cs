using System.Numerics;

namespace Ropeway.Engine.Wrapping;

/// <summary>
/// A rope from a fixed point (<see cref="Anchor"/>) to a free end that follows <see cref="Target"/>, wrapping
/// around the colliders of obstacles on the way and letting go of them when the end comes back.
/// <para>
/// The rope updates in <see cref="LateUpdate"/>, after physics has moved the target and every behaviour's Update
/// has run, so it shows the frame's final positions. It keeps one child object per straight segment under
/// <see cref="SegmentParent"/>, in order from the anchor to the end, each with a <see cref="RopeSegment"/> whose
/// front band point is the end toward the anchor; the objects are reused from frame to frame and only added or
/// put away when the number of segments changes. The <see cref="MeshRenderer"/> on the rope's object draws the
/// rope through <see cref="MeshRenderer.Path"/>; its colour is the rope's colour.
/// </para>
/// <para>
/// Obstacles are the enabled, solid (non-trigger) colliders of active objects that the physics world finds around
/// the rope (<see cref="PhysicsWorld.QueryAabb"/>), except those under the target, under <see cref="StartPlatform"/>,
/// under the rope's own object or under the segment parent, those around the anchor, and those whose object's tag
/// is in <see cref="ExcludedTags"/> or that <see cref="ObstacleFilter"/> turns down. Circles are wrapped as regular
/// polygons of <see cref="CircleSides"/> corners. Obstacles may move; the rope's bends move with the corners they
/// hold. While the target is inside an obstacle the rope reaches it from the nearest point outside, and a last
/// short segment runs in to it.
/// </para>
/// </summary>
public sealed class Rope : Behaviour
{
    /// <summary>The fixed start of the rope, on the start platform.</summary>
    public Transform? Anchor;

    /// <summary>The object the free end follows (the rope handle).</summary>
    public Transform? Target;

    /// <summary>Holds the segment objects, and nothing else.</summary>
    public Transform? SegmentParent;

    /// <summary>
    /// Its colliders (and its children's) are never obstacles. Unset, the anchor's parent, unless that parent also
    /// holds the target. A collider around the anchor is never an obstacle either.
    /// </summary>
    public Transform? StartPlatform;

    /// <summary>Colliders on objects with these tags are not obstacles.</summary>
    public List<string> ExcludedTags = [];

    /// <summary>Trigger colliders count as obstacles too.</summary>
    public bool IncludeTriggers;

    /// <summary>A further test a collider must pass to be an obstacle (null: all pass).</summary>
    public Func<Collider, bool>? ObstacleFilter;

    /// <summary>Distance between the rope's bends and the outlines it wraps, in world units.</summary>
    public float Clearance = 0.03f;

    /// <summary>Corners of the polygon a circle collider is wrapped as.</summary>
    public int CircleSides = 32;

    /// <summary>How far around the rope, its anchor and its end colliders are looked for, in world units.</summary>
    public float SearchMargin = 2f;

    /// <summary>Name of the segment objects.</summary>
    public string SegmentName = "segment";

    private readonly List<RopeSegment> segments = [];
    private readonly List<RopeSegment> spare = [];
    private readonly List<Collider> colliders = [];
    private RopeSolver? solver;
    private MeshRenderer? mesh;
    private Transform? pool;
    private Transform? platform;
    private Vector3 lastAnchor;
    private Vector3 lastTarget;

    /// <summary>The renderer that draws the rope (added at creation when the object has none).</summary>
    public MeshRenderer Renderer => mesh ?? throw new InvalidOperationException($"Rope on '{RopeColliderOutline.PathOf(this)}' has not been created yet");

    /// <summary>Straight pieces of the rope (points minus one).</summary>
    public int SegmentCount => segments.Count;

    /// <summary>Anchor, the corners the rope bends around, the free end (and the target when it is inside an obstacle).</summary>
    public int PointCount => solver?.PointCount ?? 0;

    public Vector2 GetPoint(int index) =>
        solver == null || (uint)index >= (uint)solver.PointCount
            ? throw new ArgumentOutOfRangeException(nameof(index), index, $"the rope has {PointCount} points")
            : solver.GetPoint(index).ToVector2();

    /// <summary>The segment objects' components, in order from the anchor.</summary>
    public RopeSegment GetSegment(int index) => segments[index];

    internal RopeSolver? Solver => solver;

    protected internal override void Awake() =>
        mesh = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent(new MeshRenderer());

    protected internal override void Start()
    {
        Validate();
        solver = new RopeSolver(new RopeObstacleSet(Clearance));
        // Put-away segments wait here. The holder stays active, so moving segments in and out of it changes no
        // active state (and costs no allocation); they carry nothing that draws or collides.
        pool = Game.CreateObject("segmentpool", Transform).Transform;
        lastAnchor = Anchor!.Position;
        lastTarget = Target!.Position;
        ScanObstacles();
        solver.Reset(Vec2D.From(lastAnchor), Vec2D.From(lastTarget));
        SyncSegments();
    }

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Brings the rope up to the current positions now (it does so by itself every frame).</summary>
    public void Refresh()
    {
        if (solver == null)
            return;
        if (Anchor != null && !Anchor.GameObject.IsDestroyed)
            lastAnchor = Anchor.Position;
        if (Target != null && !Target.GameObject.IsDestroyed)
            lastTarget = Target.Position;
        solver.Obstacles.Margin = Clearance;
        ScanObstacles();
        solver.Step(Vec2D.From(lastAnchor), Vec2D.From(lastTarget));
        SyncSegments();
    }

    protected internal override void OnDestroy()
    {
        foreach (var s in segments)
        {
            if (!s.GameObject.IsDestroyed)
                Game.Destroy(s.GameObject);
        }

        segments.Clear();
        spare.Clear();
    }

    internal override void OnCloned()
    {
        // A copy starts over with its own state; it builds it at its first frame.
        segments.Clear();
        spare.Clear();
        colliders.Clear();
        solver = null;
        mesh = null;
        pool = null;
        platform = null;
    }

    // Also run on a loaded level template, so that a rope missing its ends stops the start.
    internal void Validate()
    {
        var path = RopeColliderOutline.PathOf(this);
        if (Anchor == null)
            throw new InvalidOperationException($"Rope on '{path}': Anchor is not set");
        if (Target == null)
            throw new InvalidOperationException($"Rope on '{path}': Target is not set");
        if (SegmentParent == null)
            throw new InvalidOperationException($"Rope on '{path}': SegmentParent is not set");
        if (!(Clearance > 0f) || !float.IsFinite(Clearance))
            throw new InvalidOperationException($"Rope on '{path}': Clearance must be positive and finite, is {Clearance}");
        if (!(SearchMargin >= 0f) || !float.IsFinite(SearchMargin))
            throw new InvalidOperationException($"Rope on '{path}': SearchMargin must be finite and not negative, is {SearchMargin}");
        if (CircleSides is < 8 or > 256)
            throw new InvalidOperationException($"Rope on '{path}': CircleSides must be from 8 to 256, is {CircleSides}");
        if (SegmentParent.IsChildOf(Target))
            throw new InvalidOperationException($"Rope on '{path}': SegmentParent '{SegmentParent.GameObject.Name}' must not be under the Target '{Target.GameObject.Name}'");
        if (SegmentParent.ChildCount > 0)
            throw new InvalidOperationException($"Rope on '{path}': SegmentParent '{SegmentParent.GameObject.Name}' must be empty (it holds only the rope's segments), has '{SegmentParent.GetChild(0).GameObject.Name}'");
        // Unset, the start platform is the anchor's parent, unless that parent holds the target too (then it is
        // the level, not the platform, and only the anchor's own object is left out).
        platform = StartPlatform ?? (Anchor.Parent != null && !Target.IsChildOf(Anchor.Parent) ? Anchor.Parent : Anchor);
    }

    // ---- obstacles -----------------------------------------------------------------------------------------

    /// <summary>
    /// Writes this frame's obstacles: the colliders the physics world finds around the rope, the anchor and the
    /// end (within <see cref="SearchMargin"/>), less those the rope leaves alone.
    /// </summary>
    private void ScanObstacles()
    {
        var s = solver!;
        var min = new Vector2(MathF.Min(lastAnchor.X, lastTarget.X), MathF.Min(lastAnchor.Y, lastTarget.Y));
        var max = new Vector2(MathF.Max(lastAnchor.X, lastTarget.X), MathF.Max(lastAnchor.Y, lastTarget.Y));
        for (var i = 0; i < s.PointCount; i++)
        {
            var p = s.GetPoint(i).ToVector2();
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var margin = new Vector2(SearchMargin);
        Game.Physics.QueryAabb(min - margin, max + margin, colliders, IncludeTriggers ? TriggerQuery.Include : TriggerQuery.Ignore, PhysicsLayers.Everything);
        var set = s.Obstacles;
        set.BeginRefresh();
        var anchor = Vec2D.From(lastAnchor);
        foreach (var c in colliders)
        {
            if (IsObstacle(c) && RopeColliderOutline.Write(set, c, CircleSides) is { } o && RopeGeometry.ContainsPoint(o.Core, anchor))
                set.Drop(o); // the rope starts inside it: whatever the anchor stands on, not something to wrap
        }

        set.EndRefresh();
        colliders.Clear();
    }

    private bool IsObstacle(Collider c)
    {
        if (!c.Enabled || c.IsDestroyed || (c.IsTrigger && !IncludeTriggers))
            return false;
        if (ExcludedTags.Count > 0 && ExcludedTags.Contains(c.GameObject.Tag))
            return false;
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            if (t == Target || t == platform || t == Transform || t == SegmentParent || t.GameObject.IsDestroyPending)
                return false;
        }

        return ObstacleFilter == null || ObstacleFilter(c);
    }

    // ---- segment objects and drawing -----------------------------------------------------------------------

    private void SyncSegments()
    {
        var s = solver!;
        var wanted = s.PointCount - 1;
        var parent = SegmentParent!;
        if (!InOrder(parent))
            Regroup(parent);

        while (segments.Count > wanted)
        {
            var last = segments[^1];
            segments.RemoveAt(segments.Count - 1);
            last.Transform.SetParent(pool, keepWorldPose: false);
            spare.Add(last);
        }

        while (segments.Count < wanted)
        {
            RopeSegment seg;
            if (spare.Count > 0)
            {
                seg = spare[^1];
                spare.RemoveAt(spare.Count - 1);
                seg.Transform.SetParent(parent, keepWorldPose: false);
            }
            else
            {
                seg = Game.CreateObject(SegmentName, parent).AddComponent(new RopeSegment());
            }

            segments.Add(seg);
        }

        var z = lastAnchor.Z;
        var path = mesh!.Path;
        path.Clear();
        for (var i = 0; i < s.PointCount; i++)
            path.Add(s.GetPoint(i).ToVector2());
        for (var i = 0; i < wanted; i++)
        {
            var front = new Vector3(path[i], z);
            var back = new Vector3(path[i + 1], z);
            var seg = segments[i];
            if (seg.FrontBandPoint == front && seg.BackBandPoint == back)
                continue;
            seg.SetBand(front, back);
            seg.Transform.Position = front;
            var d = back - front;
            seg.Transform.Rotation = d.X == 0f && d.Y == 0f ? 0f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        }
    }

    /// <summary>Every segment object is alive and under the parent, in rope order.</summary>
    private bool InOrder(Transform parent)
    {
        var k = 0;
        for (var i = 0; i < parent.ChildCount && k < segments.Count; i++)
        {
            if (parent.GetChild(i) == segments[k].Transform && !segments[k].IsDestroyed)
                k++;
        }

        return k == segments.Count;
    }

    /// <summary>Someone moved or destroyed segment objects: keep the live ones, in order, and only those.</summary>
    private void Regroup(Transform parent)
    {
        segments.RemoveAll(static s => s.IsDestroyed);
        spare.RemoveAll(static s => s.IsDestroyed);
        foreach (var s in segments)
            s.Transform.SetParent(pool, keepWorldPose: false);
        foreach (var s in segments)
            s.Transform.SetParent(parent, keepWorldPose: false);
    }
}
