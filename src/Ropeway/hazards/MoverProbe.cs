using System.Numerics;

namespace Ropeway.Hazards;

/// <summary>The short probe ray the back-and-forth movers cast from their probe point.</summary>
public static class MoverProbe
{
    /// <summary>The first collider within <paramref name="length"/> of the probe point along <paramref name="direction"/>, or null.</summary>
    public static Collider? Cast(PhysicsWorld physics, GameObject? probe, Vector2 direction, float length)
    {
        if (probe == null)
            return null;
        var p = probe.Transform.Position;
        return physics.Raycast(new Vector2(p.X, p.Y), direction, length).Collider;
    }

    /// <summary>One step along an axis of the object's own: a turned object moves the other way in the world.</summary>
    public static void Step(Transform t, Vector3 localAxis, float distance) => t.Translate(localAxis * distance);
}
