using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using Distance = nkast.Aether.Physics2D.Collision.Distance;
using DistanceInput = nkast.Aether.Physics2D.Collision.DistanceInput;
using DistanceProxy = nkast.Aether.Physics2D.Collision.DistanceProxy;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using SimplexCache = nkast.Aether.Physics2D.Collision.SimplexCache;

namespace Ropeway.Engine.Physics;

/// <summary>
/// The trigger-pair engine. Candidates are the pairs the broadphase tree reports when a box leaves its margin (so
/// the work follows what moves, not the square of the count); each candidate gets an exact shape test every step
/// until the boxes part. Each step's overlapping pairs are compared with the previous step's: <see cref="Exited"/>
/// and <see cref="Entered"/> hold the difference, in pair order, until the events are dispatched.
/// </summary>
internal sealed class TriggerPairs
{
    // Comparison delegates, not comparers: List.Sort(IComparer) wraps the comparer in a new delegate every call.
    private static readonly Comparison<TriggerPair> PairOrder = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly AWorld world;
    private readonly List<TriggerCandidate> candidates = [];
    private readonly Dictionary<long, int> candidateIndex = [];
    private readonly int[] layerPairs = CreateLayerPairs();
    private List<TriggerPair> pairs = [];
    private List<TriggerPair> pairsNext = [];

    public TriggerPairs(AWorld world)
    {
        this.world = world;
        world.ContactManager.OnBroadphaseCollision += OnBroadphasePair;
    }

    /// <summary>Pairs that began overlapping in the last step, in pair order.</summary>
    public List<TriggerPair> Entered { get; } = [];

    /// <summary>Pairs that stopped overlapping in the last step (or lost a collider), in pair order.</summary>
    public List<TriggerPair> Exited { get; } = [];

    public void IgnoreLayerPair(PhysicsLayer a, PhysicsLayer b, bool ignore)
    {
        if (ignore)
        {
            layerPairs[(int)a] &= ~(1 << (int)b);
            layerPairs[(int)b] &= ~(1 << (int)a);
        }
        else
        {
            layerPairs[(int)a] |= 1 << (int)b;
            layerPairs[(int)b] |= 1 << (int)a;
        }
    }

    /// <summary>Tests every candidate exactly and records which pairs began and ended since the last step.</summary>
    public void Find()
    {
        pairsNext.Clear();
        var broadPhase = world.ContactManager.BroadPhase;
        var sorted = true;
        // Front to back, so that pairs come out in the order the candidates were found (mostly the pair order: a
        // crowd let go in its order); a candidate that is gone gives its place to the last one, looked at next.
        for (var i = 0; i < candidates.Count;)
        {
            var k = candidates[i];
            var fa = k.FixtureA;
            var fb = k.FixtureB;
            var live = k.A.Fixture == fa && k.B.Fixture == fb && fa.ProxyCount > 0 && fb.ProxyCount > 0
                && broadPhase.TestOverlap(fa.Proxies[0].ProxyId, fb.Proxies[0].ProxyId);
            if (!live)
            {
                RemoveCandidate(i);
                continue;
            }

            i++;
            if (!ShapesOverlap(fa, fb))
                continue;
            var pair = new TriggerPair(k.A, k.B);
            if (pairsNext.Count > 0 && pairsNext[^1].Key > pair.Key)
                sorted = false;
            pairsNext.Add(pair);
        }

        if (!sorted)
            pairsNext.Sort(PairOrder);

        // Both lists are sorted: one merge pass gives what ended and what began.
        int a = 0, b = 0;
        while (a < pairs.Count || b < pairsNext.Count)
        {
            if (b >= pairsNext.Count || (a < pairs.Count && pairs[a].Key < pairsNext[b].Key))
            {
                Exited.Add(pairs[a++]);
            }
            else if (a >= pairs.Count || pairsNext[b].Key < pairs[a].Key)
            {
                Entered.Add(pairsNext[b++]);
            }
            else
            {
                a++;
                b++;
            }
        }

        (pairs, pairsNext) = (pairsNext, pairs);
    }

    private static int[] CreateLayerPairs()
    {
        var pairs = new int[32];
        Array.Fill(pairs, ~0);
        pairs[(int)PhysicsLayer.Projectiles] &= ~(1 << (int)PhysicsLayer.Projectiles);
        pairs[(int)PhysicsLayer.Riders] &= ~(1 << (int)PhysicsLayer.Riders);
        return pairs;
    }

    /// <summary>
    /// False for two triggers this engine never pairs (ignored layers, one body, one object): the broadphase drops
    /// such pairs before it sorts its pairs.
    /// </summary>
    public bool MayPair(AFixture fa, AFixture fb)
    {
        if (!fa.IsSensor || !fb.IsSensor || fa.Tag is not Collider a || fb.Tag is not Collider b)
            return true;
        return fa.Body != fb.Body && a.GameObject != b.GameObject && ((layerPairs[(int)a.Layer] >> (int)b.Layer) & 1) != 0;
    }

    /// <summary>The layer of a trigger whose layer never pairs with itself, else -1.</summary>
    public int QuietLayer(AFixture f) =>
        f.IsSensor && f.Tag is Collider c && !LayerPairsItself((int)c.Layer) ? (int)c.Layer : -1;

    public bool LayerPairsItself(int layer) => ((layerPairs[layer] >> layer) & 1) != 0;

    private void OnBroadphasePair(int proxyA, int proxyB)
    {
        var broadPhase = world.ContactManager.BroadPhase;
        var fa = broadPhase.GetProxy(proxyA).Fixture;
        var fb = broadPhase.GetProxy(proxyB).Fixture;
        if ((!fa.IsSensor && !fb.IsSensor) || fa.Tag is not Collider a || fb.Tag is not Collider b)
            return;
        if (fa.Body == fb.Body || a.GameObject == b.GameObject || ((layerPairs[(int)a.Layer] >> (int)b.Layer) & 1) == 0)
            return;
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (fa, fb) = (fb, fa);
        }

        var key = ((long)a.Id << 32) | (uint)b.Id;
        var candidate = new TriggerCandidate(a, b, fa, fb);
        if (candidateIndex.TryGetValue(key, out var at))
        {
            candidates[at] = candidate;
        }
        else
        {
            candidateIndex.Add(key, candidates.Count);
            candidates.Add(candidate);
        }
    }

    private void RemoveCandidate(int i)
    {
        var k = candidates[i];
        candidateIndex.Remove(((long)k.A.Id << 32) | (uint)k.B.Id);
        var last = candidates.Count - 1;
        if (i != last)
        {
            var moved = candidates[last];
            candidates[i] = moved;
            candidateIndex[((long)moved.A.Id << 32) | (uint)moved.B.Id] = i;
        }

        candidates.RemoveAt(last);
    }

    private static bool ShapesOverlap(AFixture fa, AFixture fb)
    {
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        if (fa.Shape is CircleShape sa && fb.Shape is CircleShape sb)
        {
            var d = ATransform.Multiply(sa.Position, ref xa) - ATransform.Multiply(sb.Position, ref xb);
            var r = sa.Radius + sb.Radius;
            return d.LengthSquared() < r * r;
        }

        if (fa.Shape is CircleShape ca && fb.Shape is PolygonShape pb)
            return ShapeOverlap.Circle(ATransform.Multiply(ca.Position, ref xa).ToNumerics(), ca.Radius + pb.Radius, pb, xb);
        if (fb.Shape is CircleShape cb && fa.Shape is PolygonShape pa)
            return ShapeOverlap.Circle(ATransform.Multiply(cb.Position, ref xb).ToNumerics(), cb.Radius + pa.Radius, pa, xa);
        var ka = (Collider)fa.Tag;
        var kb = (Collider)fb.Tag;
        return Overlaps(ref ka.Proxy, ref xa, ref kb.Proxy, ref xb);
    }

    private static bool Overlaps(ref DistanceProxy a, ref ATransform xa, ref DistanceProxy b, ref ATransform xb)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xa, TransformB = xb, UseRadii = true };
        Distance.ComputeDistance(out var output, out SimplexCache _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }
}
