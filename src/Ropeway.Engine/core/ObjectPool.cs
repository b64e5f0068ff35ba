using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// Copies of one template for short-lived effects (a splash, a puff), used again instead of copied anew. A copy
/// destroyed as a root comes back here instead of being thrown away, and <see cref="Spawn"/> brings it into the
/// scene again as a fresh copy would come: at the end of the roots, under its name, its components entering the
/// scene again (a burst that plays on entering posts its emission at the same moment). Only templates without
/// behaviours or physics can be pooled, so that nothing but entering and leaving the scene changes their copies;
/// a copy that game code re-parents or changes otherwise is not for a pool.
/// </summary>
public sealed class ObjectPool
{
    private readonly Game game;
    private readonly Queue<GameObject> parked = new();

    public ObjectPool(Game game, GameObject template)
    {
        if (template.Game != game)
            throw new ArgumentException($"'{template.Name}' belongs to another game", nameof(template));
        Refuse(template, template);
        this.game = game;
        Template = template;
    }

    public GameObject Template { get; }

    /// <summary>Copies made so far (each is used again once its last use is over).</summary>
    public int Made { get; private set; }

    /// <summary>Copies waiting to be used again.</summary>
    public int Waiting => parked.Count;

    /// <summary>A copy of the template in the scene, as a root at a world position and rotation.</summary>
    public GameObject Spawn(Vector3 position, float rotation)
    {
        // Parked at least two frame starts ago: a burst it posted in its last frame in the scene has been dropped.
        if (parked.TryPeek(out var copy) && copy.ParkedFrame + 1 < game.Time.FrameCount)
        {
            parked.Dequeue();
            game.Revive(copy, Template, position, rotation);
            return copy;
        }

        copy = game.Instantiate(Template, position, rotation);
        copy.Pool = this;
        Made++;
        return copy;
    }

    internal void Park(GameObject copy)
    {
        copy.ParkedFrame = game.Time.FrameCount;
        parked.Enqueue(copy);
    }

    private static void Refuse(GameObject template, GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Behaviour or Collider or Rigidbody or PhysicsJoint)
                throw new ArgumentException($"'{template.Name}' cannot be pooled: '{go.Name}' has a {c.GetType().Name}, and only copies without behaviours or physics can be used again", nameof(template));
        }

        foreach (var child in go.Transform.Children)
            Refuse(template, child.GameObject);
    }
}
