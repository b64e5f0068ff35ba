namespace Ropeway.Platform;

/// <summary>2D physics facade (placeholder until the Aether-backed world lands).</summary>
public sealed class PhysicsWorld
{
    private readonly Game game;

    internal PhysicsWorld(Game game) => this.game = game;

    internal void Step(float dt) => _ = game;

    internal void DispatchEvents() { }
}
