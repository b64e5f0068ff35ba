using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// One running game: the live scene, the template store and every platform service. All game code runs on the
/// thread that calls <see cref="Tick"/>.
///
/// Frame order of <see cref="Tick"/>:
/// <list type="number">
/// <item>Time: the frame time is clamped to <see cref="GameTime.MaxDeltaTime"/> and scaled; <see cref="GameTime.DeltaTime"/> and the clock advance.</item>
/// <item>Posted callbacks (advert callbacks and the like) run; a scene whose background load was released activates.</item>
/// <item>Input: pointer edges for this frame are derived.</item>
/// <item>Start: behaviours that woke before this frame and are enabled get their first-frame call.</item>
/// <item>Physics: as many fixed steps as the accumulator holds (a clamped frame's worth at most);
/// each step runs every FixedUpdate, steps the world, then dispatches trigger begin/end and collision begin.</item>
/// <item>User interface: button presses and clicks from the pointer.</item>
/// <item>Update: every enabled behaviour of an active object, in creation order.</item>
/// <item>Timed sequences, then delayed and repeating calls, then tweens and particles.</item>
/// <item>LateUpdate: every enabled behaviour of an active object, in creation order, once everything above has
/// moved things (a rope follows its handle here).</item>
/// <item>End of frame: destruction requested during the frame (or whose delay ran out) takes effect; then a scene
/// load asked for during the frame; the log is flushed.</item>
/// </list>
/// Objects created during a frame get their Start at the beginning of the next frame. Waits and delays count the
/// frames after the one in which they were set up (see <see cref="CoroutineRunner"/>).
/// </summary>
public sealed class Game
{
    public const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> startQueue = [];
    private readonly List<GameObject> roots = [];

    // Roots that left (destroyed, or made a child) stay in the list, not counted, until it is compacted at the end of
    // the frame or when it is read: a crowd spawned as roots and then parented, or thousands of splashes going at
    // once, cost O(1) each instead of a search of the list each.
    private int unlistedRoots;
    // Each queue has a spare that takes the requests made while a batch is carried out, so a batch costs no copy.
    private List<GameObject> destroyQueue = [];
    private List<GameObject> destroyBatch = [];
    private List<Component> componentDestroyQueue = [];
    private List<Component> componentBatch = [];
    private readonly List<(GameObject Obj, float Left, int Since)> delayedDestroys = [];
    private readonly List<Action> posted = [];
    private readonly List<Action> postedRun = [];
    private readonly NameIndex names = new();
    private int removedBehaviours;
    private readonly List<List<GameObject>> activeObjects = [];

    // Scratch lists for the trees entering the scene and the trees destroyed, one per nesting depth (an Awake may
    // copy a template, an OnDestroy too): a death or a copy allocates no list.
    private readonly List<List<GameObject>> treeLists = [];
    private int treeDepth;
    private readonly List<List<Component>> activeComponents = [];
    private int activeDepth;

    /// <summary>Bumped whenever a live object is re-parented (physics re-checks what rides on what).</summary>
    internal int HierarchyVersion;

    public Game(int seed = 0)
    {
        Random = new GameRandom(seed);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Ui = new UiSystem(this);
        Ads = new NullAdvertisingService(Log.Write);
    }

    public GameTime Time { get; } = new();
    public GameLog Log { get; } = new();
    public GameInput Input { get; } = new();
    public GameRandom Random { get; }
    public Camera Camera { get; } = new();
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public UiSystem Ui { get; }
    public CoroutineRunner Coroutines { get; } = new();
    public TimerRunner Timers { get; } = new();
    public Tweener Tweens { get; } = new();
    public AudioSystem Audio { get; } = new();
    public Haptics Haptics { get; } = new();
    public ParticleSystem Particles { get; } = new();

    /// <summary>The preference store; set by the host (or a test) before the game code reads it.</summary>
    public PreferenceStore? Prefs { get; set; }

    /// <summary>The advertising service; a logging stand-in until a real one is set.</summary>
    public IAdvertisingService Ads { get; set; }

    /// <summary>Root objects of the live scene, in creation order.</summary>
    public IReadOnlyList<GameObject> Roots
    {
        get
        {
            CompactRoots();
            return roots;
        }
    }

    public int BehaviourCount => behaviours.Count - removedBehaviours;

    /// <summary>True while <see cref="Tick"/> runs.</summary>
    public bool InFrame { get; private set; }

    // ---- objects ------------------------------------------------------------------------------------------

    /// <summary>Creates an object in the live scene (active, at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false);
        if (parent != null)
        {
            if (parent.GameObject.IsTemplate)
                throw new InvalidOperationException($"live object '{name}' cannot be a child of template '{parent.GameObject.Name}'");
            go.Transform.SetParent(parent, keepWorldPose: false);
        }

        EnterSceneTree(go);
        return go;
    }

    /// <summary>Creates a template object: stored, never run, copied on demand.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: true);
        if (parent != null)
        {
            if (!parent.GameObject.IsTemplate)
                throw new InvalidOperationException($"template '{name}' cannot be a child of live object '{parent.GameObject.Name}'");
            go.Transform.SetParent(parent, keepWorldPose: false);
        }

        return go;
    }

    /// <summary>
    /// Copies a template (or a live object) into the scene at a world position and rotation, optionally as the
    /// last child of <paramref name="parent"/>. References inside the copied tree point into the copy.
    /// </summary>
    public GameObject Instantiate(GameObject template, Vector3 position, float rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template, this);
        if (parent != null)
            copy.Transform.SetParent(parent, keepWorldPose: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        EnterSceneTree(copy);
        return copy;
    }

    /// <summary>Copies a template keeping its own local pose, under <paramref name="parent"/> (or as a root).</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template, this);
        if (parent != null)
            copy.Transform.SetParent(parent, keepWorldPose: false);
        EnterSceneTree(copy);
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after <paramref name="delay"/> s.</summary>
    public void Destroy(GameObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
            return;
        if (obj.IsTemplate)
            throw new InvalidOperationException($"template '{obj.Name}' cannot be destroyed from game code");
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, delay, Time.FrameCount));
            return;
        }

        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component (a rigid body, a collider) at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        // A mark instead of a search of the queue: a crowd joining the ride lets go of its bodies in one frame.
        if (component.IsDestroyed || component.DestroyQueued)
            return;
        component.DestroyQueued = true;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps a root object alive when the scene switches.</summary>
    public void KeepAcrossScenes(GameObject obj)
    {
        if (obj.Transform.Parent != null)
            obj.Transform.SetParent(null, keepWorldPose: true);
        obj.KeepAcrossScenes = true;
    }

    /// <summary>
    /// First active object with this exact name, in the order the objects entered the scene. Objects whose
    /// destruction is pending (themselves or an ancestor) are skipped, so a level copied in the frame the old one
    /// is destroyed finds its own objects.
    /// </summary>
    public GameObject? Find(string name) => names.FindActive(name);

    /// <summary>The name index (tests check its bookkeeping).</summary>
    internal NameIndex Names => names;

    /// <summary>First active object with this exact tag.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            if (!r.ListedRoot)
                continue;
            var hit = FindTagIn(r, tag);
            if (hit != null)
                return hit;
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        foreach (var r in roots)
        {
            if (r.ListedRoot)
                CollectTag(r, tag, results);
        }
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (!go.ActiveSelf || go.IsDestroyPending)
            return null;
        if (go.Tag == tag)
            return go;
        foreach (var c in go.Transform.Children)
        {
            var hit = FindTagIn(c.GameObject, tag);
            if (hit != null)
                return hit;
        }

        return null;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> results)
    {
        if (!go.ActiveSelf || go.IsDestroyPending)
            return;
        if (go.Tag == tag)
            results.Add(go);
        foreach (var c in go.Transform.Children)
            CollectTag(c.GameObject, tag, results);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (posted)
            posted.Add(action);
    }

    /// <summary>Every behaviour of type <typeparamref name="T"/> in the live scene.</summary>
    public void FindBehaviours<T>(List<T> results) where T : class
    {
        foreach (var b in behaviours)
        {
            if (b is T t && !b.IsDestroyed)
                results.Add(t);
        }
    }

    // ---- frame loop ----------------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameSeconds"/>. See the class summary for the order.</summary>
    public void Tick(float frameSeconds)
    {
        var unscaled = Math.Clamp(frameSeconds, 0f, Time.MaxDeltaTime);
        var dt = unscaled * Time.TimeScale;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = dt;
        Time.TimeSinceStart += dt;
        Time.FrameCount++;
        InFrame = true;
        try
        {
            RunFrame(dt);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame(float dt)
    {
        Prefs?.DeliverReports();
        RunPosted();
        Scenes.ActivatePending();
        Input.BeginFrame(Camera.ScreenWidth, Camera.ScreenHeight);
        RunStarts();

        // The frame time is clamped already, so physics may always catch up with it: the step cap only guards
        // against a fixed step set absurdly small.
        Time.Accumulator += dt;
        var steps = 0;
        var maxSteps = Math.Max(MaxPhysicsStepsPerFrame, (int)MathF.Ceiling((Time.MaxDeltaTime * Time.TimeScale / Time.FixedDeltaTime) - 1e-3f));
        while (Time.Accumulator >= Time.FixedDeltaTime - 1e-6f && steps < maxSteps)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            steps++;
            Time.DeltaTime = Time.FixedDeltaTime;
            RunFixedUpdates();
            Physics.Step(Time.FixedDeltaTime);
            Physics.DispatchEvents();
        }

        if (steps == maxSteps && Time.Accumulator > Time.FixedDeltaTime)
            Time.Accumulator = 0f; // drop the backlog rather than spiral

        Time.DeltaTime = dt;
        Ui.Process();
        RunUpdates();
        Coroutines.Tick(dt, Time.FrameCount);
        Timers.Tick(dt, Time.FrameCount);
        Tweens.Tick(dt);
        Particles.Tick(dt);
        RunLateUpdates();
        EndOfFrame(dt);
        Scenes.LoadQueued();
        Log.Flush();
    }

    private void RunPosted()
    {
        lock (posted)
        {
            postedRun.AddRange(posted);
            posted.Clear();
        }

        if (postedRun.Count == 0)
            return;

        // A callback that throws must not make the ones before it run again next frame (a reward paid twice).
        var ran = 0;
        try
        {
            while (ran < postedRun.Count)
                postedRun[ran++]();
        }
        finally
        {
            postedRun.RemoveRange(0, ran);
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0)
            return;
        var n = startQueue.Count;
        var kept = 0;
        for (var i = 0; i < n; i++)
        {
            var b = startQueue[i];
            if (b.IsDestroyed)
                continue;
            if (b.IsActiveAndEnabled)
            {
                b.Started = true;
                b.Start();
            }
            else
            {
                startQueue[kept++] = b;
            }
        }

        // Behaviours queued during these Start calls go at the end; keep them too.
        var tail = startQueue.Count - n;
        for (var i = 0; i < tail; i++)
            startQueue[kept++] = startQueue[n + i];
        startQueue.RemoveRange(kept, startQueue.Count - kept);
    }

    private void RunFixedUpdates()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started && !b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy)
                b.FixedUpdate();
        }
    }

    private void RunUpdates()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started && !b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy)
                b.Update();
        }
    }

    private void RunLateUpdates()
    {
        var n = behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var b = behaviours[i];
            if (b.Started && !b.IsDestroyed && b.Enabled && b.GameObject.ActiveInHierarchy)
                b.LateUpdate();
        }
    }

    private void EndOfFrame(float dt)
    {
        // Due ones are marked and dropped in one pass afterwards: thousands of dead riders going in one frame cost
        // no shifting of the list per rider.
        var due = 0;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            // The delay counts from the frame after the request, like timed sequences.
            var (obj, left, since) = delayedDestroys[i];
            if (since != Time.FrameCount)
                left -= dt;
            if (left <= 1e-5f || obj.IsDestroyed)
            {
                delayedDestroys[i] = (obj, float.NaN, since);
                due++;
                if (!obj.IsDestroyed)
                    Destroy(obj);
            }
            else
            {
                delayedDestroys[i] = (obj, left, since);
            }
        }

        if (due > 0)
            delayedDestroys.RemoveAll(static d => float.IsNaN(d.Left));

        // OnDestroy may destroy more; loop until quiet.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentDestroyQueue;
                (componentDestroyQueue, componentBatch) = (componentBatch, comps);
                try
                {
                    foreach (var c in comps)
                    {
                        c.DestroyQueued = false;
                        RemoveComponent(c);
                    }
                }
                finally
                {
                    comps.Clear();
                }
            }

            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue;
                (destroyQueue, destroyBatch) = (destroyBatch, objs);
                try
                {
                    foreach (var o in objs)
                        DestroyNow(o);
                }
                finally
                {
                    objs.Clear();
                }
            }
        }

        CompactRoots();

        if (removedBehaviours > 64 && removedBehaviours > behaviours.Count / 4)
            CompactBehaviours();
    }

    private void CompactBehaviours()
    {
        var kept = 0;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (b.IsDestroyed)
                continue;
            b.IndexInGame = kept;
            behaviours[kept++] = b;
        }

        behaviours.RemoveRange(kept, behaviours.Count - kept);
        removedBehaviours = 0;
    }

    // ---- scene membership ----------------------------------------------------------------------------------

    internal void EnterSceneTree(GameObject root)
    {
        if (root.Transform.Parent == null)
            ListRoot(root);
        var list = RentTree(root);
        try
        {
            EnterTree(list);
        }
        finally
        {
            ReturnTree(list);
        }
    }

    private void EnterTree(List<GameObject> list)
    {
        foreach (var go in list)
        {
            go.InScene = true;
            names.Add(go);
        }

        foreach (var go in list)
        {
            foreach (var c in go.ComponentList)
                c.OnSceneEnter();
        }

        // Creation calls once the whole tree is in place, so Awake sees its children.
        foreach (var go in list)
        {
            if (!go.ActiveInHierarchy)
                continue;
            // An Awake that deactivates its own object leaves the rest asleep until it is activated again.
            for (var i = 0; i < go.Components.Count && go.ActiveInHierarchy; i++)
            {
                if (go.Components[i] is Behaviour b)
                    Wake(b);
            }
        }
    }

    internal void EnterScene(Component c)
    {
        c.OnSceneEnter();
        if (c is Behaviour b && c.GameObject.ActiveInHierarchy)
            Wake(b);
    }

    private List<GameObject> RentTree(GameObject root)
    {
        if (treeDepth == treeLists.Count)
            treeLists.Add([]);
        var list = treeLists[treeDepth++];
        Collect(root, list);
        return list;
    }

    private void ReturnTree(List<GameObject> list)
    {
        list.Clear();
        treeDepth--;
    }

    private static void Collect(GameObject go, List<GameObject> list)
    {
        list.Add(go);
        foreach (var c in go.Transform.ChildList)
            Collect(c.GameObject, list);
    }

    private void Wake(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed)
            return;
        b.Awoken = true;
        b.IndexInGame = behaviours.Count;
        behaviours.Add(b);
        startQueue.Add(b);
        b.Awake();
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy && !b.EnableCalled)
        {
            b.EnableCalled = true;
            b.OnEnable();
        }
    }

    internal void SetBehaviourEnabledState(Behaviour b, bool enabled)
    {
        if (enabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            b.OnEnable();
        }
        else if (!enabled && b.EnableCalled)
        {
            b.EnableCalled = false;
            b.OnDisable();
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        // Scratch lists per nesting depth (an OnEnable may activate something else): showing and hiding objects, a
        // turret's shots say, allocates nothing.
        if (activeDepth == activeObjects.Count)
        {
            activeObjects.Add([]);
            activeComponents.Add([]);
        }

        var list = activeObjects[activeDepth];
        var components = activeComponents[activeDepth];
        activeDepth++;
        try
        {
            Collect(go, list);
            NotifyActiveChanged(go, active, list, components);
        }
        finally
        {
            activeDepth--;
            list.Clear();
            components.Clear();
        }
    }

    private void NotifyActiveChanged(GameObject go, bool active, List<GameObject> list, List<Component> components)
    {
        foreach (var o in list)
        {
            // A child that is inactive on its own stays inactive either way.
            if (o != go && !o.ActiveSelf)
                continue;
            if (o != go && !IsOnActivePath(o, go))
                continue;
            components.Clear();
            var own = o.Components;
            for (var i = 0; i < own.Count; i++)
                components.Add(own[i]);
            foreach (var c in components)
            {
                c.OnHierarchyActiveChanged(active);
                if (c is not Behaviour b || b.IsDestroyed)
                    continue;
                if (active)
                {
                    if (!b.Awoken)
                        Wake(b);
                    else if (b.Enabled)
                        SetBehaviourEnabledState(b, true);
                }
                else if (b.Awoken)
                {
                    SetBehaviourEnabledState(b, false);
                }
            }
        }
    }

    private static bool IsOnActivePath(GameObject o, GameObject top)
    {
        for (var t = o.Transform; t != null && t.GameObject != top; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
                return false;
        }

        return true;
    }

    private void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
            return;
        var list = RentTree(root);
        try
        {
            DestroyTree(root, list);
        }
        finally
        {
            ReturnTree(list);
        }
    }

    private void DestroyTree(GameObject root, List<GameObject> list)
    {
        foreach (var go in list)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b && b.EnableCalled && !b.IsDestroyed)
                {
                    b.EnableCalled = false;
                    b.OnDisable();
                }
            }
        }

        foreach (var go in list)
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed)
                    b.OnDestroy();
            }
        }

        foreach (var go in list)
        {
            foreach (var c in go.ComponentList)
            {
                if (c.IsDestroyed)
                    continue;
                c.IsDestroyed = true;
                c.OnRemoved();
                if (c is Behaviour b && b.Awoken)
                    removedBehaviours++;
            }

            go.IsDestroyed = true;
            go.InScene = false;
            names.Remove(go, go.Name);
        }

        if (root.Transform.Parent == null)
        {
            UnlistRoot(root);
            root.Pool?.Park(root);
        }
        else
        {
            root.Transform.DetachFromParentQuietly();
        }
    }

    /// <summary>Brings a copy back from its pool: undestroyed, posed as a fresh copy would be, and in the scene again.</summary>
    internal void Revive(GameObject root, GameObject template, Vector3 position, float rotation)
    {
        var list = RentTree(root);
        try
        {
            foreach (var go in list)
            {
                go.IsDestroyed = false;
                go.IsDestroyPending = false;
                foreach (var c in go.ComponentList)
                    c.IsDestroyed = false;
            }
        }
        finally
        {
            ReturnTree(list);
        }

        // The steps and the order of a template copy's pose (see Instantiate), for the same pose to the bit.
        var t = root.Transform;
        t.LocalPosition = template.Transform.LocalPosition;
        t.LocalEulerAngles = template.Transform.LocalEulerAngles;
        t.LocalScale = template.Transform.LocalScale;
        t.Position = position;
        t.Rotation = rotation;
        EnterSceneTree(root);
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            if (b.EnableCalled)
            {
                b.EnableCalled = false;
                b.OnDisable();
            }

            if (b.Awoken)
            {
                b.OnDestroy();
                removedBehaviours++;
            }
        }

        c.IsDestroyed = true;
        c.OnRemoved();
        c.GameObject.RemoveComponentEntry(c);
    }

    /// <summary>Destroys every root that is not kept across scenes, at once (used by a scene switch).</summary>
    internal void ClearScene()
    {
        CompactRoots();
        foreach (var r in roots.ToArray())
        {
            if (!r.KeepAcrossScenes)
                DestroyNow(r);
        }

        CompactRoots();

        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        delayedDestroys.RemoveAll(static d => d.Obj.IsDestroyed);
        CompactBehaviours();
    }

    internal void OnRenamed(GameObject go, string oldName)
    {
        if (!go.InScene)
            return;
        names.Remove(go, oldName);
        names.Add(go);
    }

    internal void OnReparentedRoot(GameObject go, bool isRootNow)
    {
        if (!go.InScene)
            return;
        if (isRootNow)
            ListRoot(go);
        else
            UnlistRoot(go);
    }

    // A root goes at the end of the list; one that left the roots earlier this frame is taken out of its old place first.
    private void ListRoot(GameObject go)
    {
        if (go.ListedRoot)
            return;
        if (go.InRootList)
            CompactRoots();
        roots.Add(go);
        go.InRootList = true;
        go.ListedRoot = true;
    }

    private void UnlistRoot(GameObject go)
    {
        if (!go.ListedRoot)
            return;
        go.ListedRoot = false;
        unlistedRoots++;
    }

    private void CompactRoots()
    {
        if (unlistedRoots == 0)
            return;
        roots.RemoveAll(static r =>
        {
            if (r.ListedRoot)
                return false;
            r.InRootList = false;
            return true;
        });
        unlistedRoots = 0;
    }
}
