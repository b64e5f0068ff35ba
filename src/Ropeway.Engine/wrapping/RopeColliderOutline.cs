namespace Ropeway.Engine.Wrapping;

/// <summary>
/// World outlines of the platform's colliders for the rope, mapped as the physics world maps them: through the
/// object's plane matrix (its scaled axes and position projected on the xy plane, mirroring included). Circles
/// become regular polygons around the true circle, whose radius scales with the longer axis.
/// </summary>
internal static class RopeColliderOutline
{
    /// <summary>Writes the collider's outline into the set; null when it has no area (zero scale).</summary>
    public static RopeObstacle? Write(RopeObstacleSet set, Collider collider, int circleSides)
    {
        var frame = new RopeFrame(collider.Transform.PlaneMatrix);
        switch (collider)
        {
            case BoxCollider box:
                {
                    var size = box.Size;
                    if (!(size.X > 0f && size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
                        throw new InvalidOperationException($"BoxCollider on '{PathOf(box)}': Size must be positive and finite, is {size}");
                    var h = size * 0.5f;
                    var o = box.Offset;
                    var dst = set.BeginPolygon(collider, 4, out var obstacle);
                    dst[0] = frame.Map(o.X - h.X, o.Y - h.Y);
                    dst[1] = frame.Map(o.X + h.X, o.Y - h.Y);
                    dst[2] = frame.Map(o.X + h.X, o.Y + h.Y);
                    dst[3] = frame.Map(o.X - h.X, o.Y + h.Y);
                    return set.EndPolygon(obstacle, dst);
                }

            case PolygonCollider poly:
                {
                    var pts = poly.Points;
                    if (pts == null || pts.Length < 3)
                        throw new InvalidOperationException($"PolygonCollider on '{PathOf(poly)}': Points needs at least 3 points, has {pts?.Length ?? 0}");
                    var o = poly.Offset;
                    var dst = set.BeginPolygon(collider, pts.Length, out var obstacle);
                    for (var i = 0; i < pts.Length; i++)
                    {
                        var p = pts[i];
                        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                            throw new InvalidOperationException($"PolygonCollider on '{PathOf(poly)}': Points[{i}] is not finite ({p})");
                        dst[i] = frame.Map(o.X + p.X, o.Y + p.Y);
                    }

                    var written = set.EndPolygon(obstacle, dst);
                    if (written != null && !RopeGeometry.IsConvex(written.Shape))
                        throw new InvalidOperationException($"PolygonCollider on '{PathOf(poly)}': Points must form a convex polygon");
                    return written;
                }

            case CircleCollider circle:
                {
                    if (!(circle.Radius >= 0f) || !float.IsFinite(circle.Radius))
                        throw new InvalidOperationException($"CircleCollider on '{PathOf(circle)}': Radius must be finite and not negative, is {circle.Radius}");
                    var c = frame.Map(circle.Offset.X, circle.Offset.Y);
                    var r = circle.Radius * frame.LongerAxis;
                    return set.SetCircle(collider, c, r, circleSides);
                }

            default:
                return null;
        }
    }

    /// <summary>"parent/child/object" for error messages.</summary>
    public static string PathOf(Component c)
    {
        var name = c.GameObject.Name;
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            name = t.GameObject.Name + "/" + name;
        return name;
    }
}
