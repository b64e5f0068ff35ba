/*
 * Each query stores its filter and shape in fields, asks Aether for candidate fixtures, and lets a
 * callback test them and write the result back to fields. Because that state is shared, a query
 * must finish before another starts on the same instance, and the mask has to be set before any
 * candidate is judged. Single-result queries settle ties by the lowest collider id and list
 * queries sort by id, so answers do not depend on the broadphase's visiting order.
 */
using System.Numerics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using RayCastReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Point, area and ray queries over Aether's broadphase, confirmed by exact shape tests. The query state lives in
/// fields so the callbacks are made once and a query allocates nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private static readonly Comparison<Collider> IdOrder = static (a, b) => a.Id.CompareTo(b.Id);

    private readonly AWorld world;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate areaCallback;
    private readonly RayCastReportFixtureDelegate rayCallback;
    private AVector2 queryPoint;
    private bool queryTriggers;
    private int queryMask = PhysicsLayers.DefaultQueries;
    private Collider? queryBest;
    /// <summary>
    /// Non-null makes the point callback collect every match; null makes it keep only the lowest id
    /// in queryBest.
    /// </summary>
    private List<Collider>? queryResults;
    private Vector2 areaMin;
    private Vector2 areaMax;
    private Vector2 areaCenter;
    /// <summary>
    /// A negative value marks a box query, zero or more a circle query.
    /// </summary>
    private float areaRadius;
    private float rayFraction;
    private AVector2 rayPoint;
    private AVector2 rayNormal;

    public PhysicsQueries(AWorld world)
    {
        this.world = world;
        pointCallback = OnPointCandidate;
        areaCallback = OnAreaCandidate;
        rayCallback = OnRayHit;
    }

    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance, bool triggers, int layerMask)
    {
        queryMask = layerMask;
        var length = direction.Length();
        // A direction too short to normalise becomes zero, so only the test at the origin can then
        // give a hit.
        var dir = length > 1e-12f ? direction / length : Vector2.Zero;
        var inside = PointQuery(origin, triggers);
        // An origin already inside a collider is a hit at distance 0, with the normal facing back
        // along the ray.
        if (inside != null)
            return new RaycastHit(inside, origin, -dir, 0f);
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // distances.
        if (dir == Vector2.Zero || !(distance > 0f))
            return default;

        // The cap keeps the end point finite even for an infinite distance. Fractions are relative
        // to this reach, so 0.25 of a reach of 40 gives a distance of 10.
        var reach = MathF.Min(distance, PhysicsWorld.MaxRayDistance);
        queryTriggers = triggers;
        queryBest = null;
        rayFraction = 1f;
        world.RayCast(rayCallback, origin.ToAether(), (origin + (dir * reach)).ToAether());
        var best = queryBest;
        // Cleared so the field does not keep the collider alive after the query.
        queryBest = null;
        if (best == null)
            return default;
        return new RaycastHit(best, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * reach);
    }

    public Collider? OverlapPoint(Vector2 point, bool triggers, int layerMask)
    {
        queryMask = layerMask;
        return PointQuery(point, triggers);
    }

    public int OverlapPointAll(Vector2 point, List<Collider> results, bool triggers, int layerMask)
    {
        queryMask = layerMask;
        results.Clear();
        queryTriggers = triggers;
        queryPoint = point.ToAether();
        queryResults = results;
        var aabb = PointBox(point);
        world.QueryAABB(pointCallback, ref aabb);
        queryResults = null;
        results.Sort(IdOrder);
        return results.Count;
    }

    public int QueryAabb(Vector2 min, Vector2 max, List<Collider> results, bool triggers, int layerMask)
    {
        // The corners may come in any order: (3, 1) and (0, 4) become min (0, 1) and max (3, 4).
        areaMin = Vector2.Min(min, max);
        areaMax = Vector2.Max(min, max);
        areaRadius = -1f;
        return AreaQuery(areaMin, areaMax, results, triggers, layerMask);
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, bool triggers, int layerMask)
    {
        // Clamping a negative radius to 0 also keeps it from being taken for the box marker.
        areaRadius = MathF.Max(radius, 0f);
        areaCenter = center;
        return AreaQuery(center - new Vector2(areaRadius), center + new Vector2(areaRadius), results, triggers, layerMask);
    }

    /// <summary>
    /// Gives the broadphase a tiny box around the point; TestPoint then decides exactly.
    /// </summary>
    private static AABB PointBox(Vector2 point) =>
        new(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));

    /// <summary>
    /// The last test reads the layer's bit from the mask: with DefaultQueries, layer 5 yields 0 and
    /// is rejected, while layer 8 yields 1 and passes.
    /// </summary>
    private bool Accept(Collider c, bool triggers) =>
        c.Registered && c.Enabled && c.HierarchyActive && !c.IsDestroyed && (triggers || !c.BuiltTrigger)
        && ((queryMask >> (int)c.Layer) & 1) != 0;

    private Collider? PointQuery(Vector2 point, bool triggers)
    {
        queryTriggers = triggers;
        queryPoint = point.ToAether();
        queryBest = null;
        queryResults = null;
        var aabb = PointBox(point);
        world.QueryAABB(pointCallback, ref aabb);
        var best = queryBest;
        queryBest = null;
        return best;
    }

    private bool OnPointCandidate(AFixture fixture)
    {
        var c = (Collider)fixture.Tag;
        // Returning true continues the search, which must see all candidates because a later one
        // may have a lower id.
        if (!Accept(c, queryTriggers) || !fixture.TestPoint(ref queryPoint))
            return true;
        if (queryResults != null)
            queryResults.Add(c);
        else if (queryBest == null || c.Id < queryBest.Id)
            queryBest = c;
        return true;
    }

    /// <summary>
    /// Callers set the area fields first; lo and hi only bound the candidates, and OnAreaCandidate
    /// tests the real shape.
    /// </summary>
    private int AreaQuery(Vector2 lo, Vector2 hi, List<Collider> results, bool triggers, int layerMask)
    {
        queryMask = layerMask;
        results.Clear();
        queryTriggers = triggers;
        queryResults = results;
        var aabb = new AABB(lo.ToAether(), hi.ToAether());
        world.QueryAABB(areaCallback, ref aabb);
        queryResults = null;
        results.Sort(IdOrder);
        return results.Count;
    }

    private bool OnAreaCandidate(AFixture fixture)
    {
        var c = (Collider)fixture.Tag;
        if (!Accept(c, queryTriggers))
            return true;
        // The shape is stored in body space, so the overlap test needs the body's current
        // transform.
        fixture.Body.GetTransform(out var xf);
        var hit = areaRadius < 0f
            ? ShapeOverlap.Box(areaMin, areaMax, fixture.Shape, xf)
            : ShapeOverlap.Circle(areaCenter, areaRadius, fixture.Shape, xf);
        if (hit)
            queryResults!.Add(c);
        return true;
    }

    private float OnRayHit(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = (Collider)fixture.Tag;
        if (!Accept(c, queryTriggers))
            return -1f;
        // Of two hits at the same fraction, say 0.5, the collider with the lower id wins whichever
        // is reported first.
        if (queryBest == null || fraction < rayFraction || (fraction == rayFraction && c.Id < queryBest.Id))
        {
            queryBest = c;
            rayFraction = fraction;
            rayPoint = point;
            rayNormal = normal;
        }

        // Clip the ray: only nearer hits are of interest now.
        return fraction;
    }
}
