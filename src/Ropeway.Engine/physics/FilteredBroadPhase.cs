using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BroadphaseDelegate = nkast.Aether.Physics2D.Collision.BroadphaseDelegate;
using BroadPhaseQueryCallback = nkast.Aether.Physics2D.Collision.BroadPhaseQueryCallback;
using BroadPhaseRayCastCallback = nkast.Aether.Physics2D.Collision.BroadPhaseRayCastCallback;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;
using IBroadPhase = nkast.Aether.Physics2D.Collision.IBroadPhase;
using RayCastInput = nkast.Aether.Physics2D.Collision.RayCastInput;
using Tree = nkast.Aether.Physics2D.Collision.DynamicTree<nkast.Aether.Physics2D.Dynamics.FixtureProxy>;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Aether's broadphase (dynamic trees; each step the proxies that moved are queried and the pairs found are sorted,
/// made unique and reported, in the same order as Aether's own), with the pairs that can never matter left out
/// before the sort. Triggers of a layer that never pairs with itself (riders, shots) live in a tree of their own
/// layer, which their moves do not query: a crowd packed on the rope, all moving, costs its moves against the rest
/// of the world only, not against each other. Other pairs the trigger engine would drop (two triggers of one
/// object) are dropped as they are found. Proxy ids are handles of this class, the same whichever tree holds them.
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    private static readonly Comparison<(int A, int B)> PairOrder = static (x, y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B);

    // Tree 0 holds everything but quiet triggers; tree k > 0 the quiet triggers of one layer.
    private readonly List<Tree> trees = [new Tree()];
    private readonly List<int[]> handleOfLocal = [new int[64]];
    private readonly List<BroadPhaseQueryCallback> pairCallbacks = [];
    private readonly List<BroadPhaseQueryCallback> queryCallbacks = [];
    private readonly List<BroadPhaseRayCastCallback> rayCallbacks = [];
    private readonly int[] treeOfLayer = new int[32];
    private readonly int[] layerOfTree = new int[33];
    private int[] treeOf = new int[64];
    private int[] localOf = new int[64];
    private int[] freeHandles = new int[64];
    private int freeCount;
    private int handleCount;
    private int[] moved = new int[64];
    private int movedCount;

    // Whether a handle holds a proxy: a proxy removed leaves its moves behind, skipped (and a handle given out again
    // is queried twice, which finds the same pairs): a crowd leaving the world at once costs no search of the moves.
    private bool[] live = new bool[64];
    private (int A, int B)[] pairs = new (int, int)[256];
    private int pairCount;
    private int queryHandle;

    // A proxy just added waits for its fixture (Aether names it right after adding) to be placed straight in the
    // tree it belongs to: a rider's box is inserted once, not put in the world's tree and moved out again.
    private int unplaced = -1;
    private AABB unplacedBox;
    private AFixture? queryFixture;
    private BroadPhaseQueryCallback? userQuery;
    private BroadPhaseRayCastCallback? userRay;
    private float rayReturn;

    public FilteredBroadPhase()
    {
        AddCallbacks(0);
    }

    /// <summary>Whether two fixtures' proxies may pair at all; null keeps every pair.</summary>
    public Func<AFixture, AFixture, bool>? MayPair { get; set; }

    /// <summary>The layer of a trigger whose layer never pairs with itself, else -1; null puts every proxy in one tree.</summary>
    public Func<AFixture, int>? QuietLayer { get; set; }

    /// <summary>Whether a layer pairs with itself now (a quiet layer made to pair again is queried against itself).</summary>
    public Func<int, bool>? LayerPairsItself { get; set; }

    /// <summary>Pairs dropped as they were found since the start (the benches read it).</summary>
    public long Dropped { get; private set; }

    public int ProxyCount { get; private set; }

    /// <summary>Trees in use: the world's and one per quiet layer met so far.</summary>
    public int TreeCount => trees.Count;

    public int AddProxy(ref AABB aabb)
    {
        PlaceWaiting();
        var h = NewHandle();
        unplaced = h;
        unplacedBox = aabb;
        ProxyCount++;
        BufferMove(h);
        return h;
    }

    public void RemoveProxy(int proxyId)
    {
        PlaceWaiting();
        live[proxyId] = false;
        ProxyCount--;
        Release(treeOf[proxyId], localOf[proxyId]);
        if (freeCount == freeHandles.Length)
            Array.Resize(ref freeHandles, freeHandles.Length * 2);
        freeHandles[freeCount++] = proxyId;
    }

    // A freed node keeps its user data until the node is used again: cleared, it no longer holds the fixture and,
    // through it, the level the fixture belonged to (levels played earlier stayed alive that way).
    private void Release(int tree, int local)
    {
        trees[tree].SetUserData(local, default);
        trees[tree].RemoveProxy(local);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        PlaceWaiting();
        if (trees[treeOf[proxyId]].MoveProxy(localOf[proxyId], ref aabb, displacement))
            BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    // Aether names the fixture right after adding its proxy: a quiet trigger moves to its layer's tree then.
    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        var layer = QuietLayer?.Invoke(proxy.Fixture) ?? -1;
        var want = layer is >= 0 and < 32 ? TreeOfLayer(layer) : 0;
        if (proxyId == unplaced)
        {
            unplaced = -1;
            Place(proxyId, want, ref unplacedBox);
        }
        else if (want != treeOf[proxyId])
        {
            Release(treeOf[proxyId], localOf[proxyId]);
            Place(proxyId, want, ref proxy.AABB);
        }

        trees[want].SetUserData(localOf[proxyId], proxy);
    }

    public FixtureProxy GetProxy(int proxyId)
    {
        PlaceWaiting();
        return trees[treeOf[proxyId]].GetUserData(localOf[proxyId]);
    }

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        PlaceWaiting();
        trees[treeOf[proxyId]].GetFatAABB(localOf[proxyId], out aabb);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        PlaceWaiting();
        userQuery = callback;
        for (var t = 0; t < trees.Count; t++)
            trees[t].Query(queryCallbacks[t], ref aabb);
        userQuery = null;
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        // Each tree clips the ray to what the callback returned in the trees before it; 0 stops the whole cast.
        PlaceWaiting();
        userRay = callback;
        var ray = input;
        for (var t = 0; t < trees.Count; t++)
        {
            rayReturn = ray.MaxFraction;
            trees[t].RayCast(rayCallbacks[t], ref ray);
            if (rayReturn == 0f)
                break;
            ray.MaxFraction = Math.Min(ray.MaxFraction, rayReturn);
        }

        userRay = null;
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        PlaceWaiting();
        foreach (var tree in trees)
            tree.ShiftOrigin(newOrigin);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        PlaceWaiting();
        pairCount = 0;
        for (var i = 0; i < movedCount; i++)
        {
            queryHandle = moved[i];
            if (!live[queryHandle])
                continue;
            var own = treeOf[queryHandle];
            trees[own].GetFatAABB(localOf[queryHandle], out var fat);
            var proxy = trees[own].GetUserData(localOf[queryHandle]);
            queryFixture = proxy.Fixture;
            if (own != 0 && QuietLayer?.Invoke(queryFixture) != layerOfTree[own])
            {
                // Its layer changed since it was placed: it goes where it belongs now.
                SetProxy(queryHandle, ref proxy);
                own = treeOf[queryHandle];
            }

            for (var t = 0; t < trees.Count; t++)
            {
                if (t == own && t != 0 && LayerPairsItself?.Invoke(layerOfTree[t]) != true)
                    continue; // quiet triggers of one layer never pair
                trees[t].Query(pairCallbacks[t], ref fat);
            }
        }

        movedCount = 0;
        queryFixture = null;
        var found = pairs.AsSpan(0, pairCount);
        found.Sort(PairOrder);
        for (var i = 0; i < found.Length;)
        {
            var (a, b) = found[i];
            callback(a, b);
            i++;
            while (i < found.Length && found[i] == (a, b))
                i++;
        }
    }

    // A proxy used before its fixture was named goes in the world's tree, as every proxy did.
    private void PlaceWaiting()
    {
        if (unplaced < 0)
            return;
        var h = unplaced;
        unplaced = -1;
        Place(h, 0, ref unplacedBox);
    }

    private int NewHandle()
    {
        if (freeCount > 0)
        {
            var reused = freeHandles[--freeCount];
            live[reused] = true;
            return reused;
        }

        if (handleCount == treeOf.Length)
        {
            Array.Resize(ref treeOf, treeOf.Length * 2);
            Array.Resize(ref localOf, localOf.Length * 2);
            Array.Resize(ref live, live.Length * 2);
        }

        live[handleCount] = true;
        return handleCount++;
    }

    private void Place(int handle, int tree, ref AABB aabb)
    {
        var local = trees[tree].AddProxy(ref aabb);
        var map = handleOfLocal[tree];
        if (local >= map.Length)
        {
            Array.Resize(ref map, Math.Max(map.Length * 2, local + 1));
            handleOfLocal[tree] = map;
        }

        map[local] = handle;
        treeOf[handle] = tree;
        localOf[handle] = local;
    }

    private int TreeOfLayer(int layer)
    {
        if (treeOfLayer[layer] != 0)
            return treeOfLayer[layer];
        trees.Add(new Tree());
        handleOfLocal.Add(new int[64]);
        var t = trees.Count - 1;
        AddCallbacks(t);
        treeOfLayer[layer] = t;
        layerOfTree[t] = layer;
        return t;
    }

    // One set of callbacks per tree, made once: each turns the tree's own ids into handles.
    private void AddCallbacks(int t)
    {
        pairCallbacks.Add(local => OnCandidate(handleOfLocal[t][local], t, local));
        queryCallbacks.Add(local => userQuery!(handleOfLocal[t][local]));
        rayCallbacks.Add((ref RayCastInput input, int local) =>
        {
            var r = userRay!(ref input, handleOfLocal[t][local]);
            rayReturn = r;
            return r;
        });
    }

    private bool OnCandidate(int handle, int tree, int local)
    {
        if (handle == queryHandle)
            return true;
        var may = MayPair;
        if (may != null && !may(trees[tree].GetUserData(local).Fixture, queryFixture!))
        {
            Dropped++;
            return true;
        }

        if (pairCount == pairs.Length)
            Array.Resize(ref pairs, pairs.Length * 2);
        pairs[pairCount++] = handle < queryHandle ? (handle, queryHandle) : (queryHandle, handle);
        return true;
    }

    private void BufferMove(int proxyId)
    {
        if (movedCount == moved.Length)
            Array.Resize(ref moved, moved.Length * 2);
        moved[movedCount++] = proxyId;
    }
}
