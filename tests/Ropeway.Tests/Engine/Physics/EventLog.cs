
namespace Ropeway.Tests.Engine.Physics;

/// <summary>Records the physics calls a behaviour hears, as "object:Enter(other)" lines, in one shared list.</summary>
public sealed class EventLog : Behaviour
{
    public Journal Journal = new();
    public List<Collision> Collisions = [];

    protected internal override void OnTriggerEnter(Collider other) => Journal.Lines.Add($"{Name}:Enter({other.Name})");

    protected internal override void OnTriggerExit(Collider other) => Journal.Lines.Add($"{Name}:Exit({other.Name})");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Lines.Add($"{Name}:Collide({collision.GameObject.Name})");
        Collisions.Add(collision);
    }
}
