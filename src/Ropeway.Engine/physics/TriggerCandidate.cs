using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Ropeway.Engine.Physics;

/// <summary>
/// Two fixtures, at least one a trigger, whose broadphase boxes overlap: tested exactly every step until the
/// boxes part or either fixture is replaced.
/// </summary>
internal readonly record struct TriggerCandidate(Collider A, Collider B, AFixture FixtureA, AFixture FixtureB);
