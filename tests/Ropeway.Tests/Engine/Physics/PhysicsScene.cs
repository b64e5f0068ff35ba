/*
 * Wraps a Game so that physics tests can place named objects, step time in fixed frames and read
 * the events heard. Box and Circle build on Object, which connects each new object's log to the
 * one shared Journal, so lines from all of them appear in the order they were heard.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>A game with helpers to place colliders; every object gets an <see cref="EventLog"/> writing to <see cref="Lines"/>.</summary>
public sealed class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public Game Game { get; } = new();
    public Journal Journal { get; } = new();
    public List<string> Lines => Journal.Lines;

    public PhysicsWorld Physics => Game.Physics;

    public GameObject Box(string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var go = Object(name, at);
        go.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return go;
    }

    public GameObject Circle(string name, Vector2 at, float radius, bool trigger = false)
    {
        var go = Object(name, at);
        go.AddComponent(new CircleCollider { Radius = radius, IsTrigger = trigger });
        return go;
    }

    public GameObject Object(string name, Vector2 at)
    {
        var go = Game.CreateObject(name);
        // Placed before any collider is added, so a collider is created where it belongs.
        go.Transform.Position = new Vector3(at, 0f);
        go.AddComponent(new EventLog { Journal = Journal });
        return go;
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Game.Tick(Frame);
    }

    /// <summary>The lines logged by the next frame alone.</summary>
    public List<string> TickAndTake()
    {
        // Drops lines left by earlier frames.
        Lines.Clear();
        Tick();
        // Lines is the live list that is cleared next, so the caller needs a copy.
        var copy = new List<string>(Lines);
        Lines.Clear();
        return copy;
    }
}
