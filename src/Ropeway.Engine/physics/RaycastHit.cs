using System.Numerics;

namespace Ropeway.Engine.Physics;

/// <summary>
/// The first collider a ray met. <see cref="Collider"/> is null when nothing was hit; the hit also converts to
/// <c>bool</c>. A ray that starts inside a collider hits it at distance 0, with the normal facing back along the ray.
/// </summary>
public readonly struct RaycastHit(Collider? collider, Vector2 point, Vector2 normal, float distance)
{
    public Collider? Collider { get; } = collider;

    /// <summary>Where the ray met the collider's surface (the ray's origin for a start inside).</summary>
    public Vector2 Point { get; } = point;

    /// <summary>Surface normal at <see cref="Point"/>, pointing out of the collider.</summary>
    public Vector2 Normal { get; } = normal;

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; } = distance;

    public Transform? Transform => Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;

    public static implicit operator bool(RaycastHit hit) => hit.Collider != null;
}
