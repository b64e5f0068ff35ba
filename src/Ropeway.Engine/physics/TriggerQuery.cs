namespace Ropeway.Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,

    /// <summary>Triggers are reported.</summary>
    Include,

    /// <summary>Triggers are skipped.</summary>
    Ignore,
}
