using System.Numerics;

namespace Ropeway.Engine.Physics;

/// <summary>A collision that began during a step, kept until the step is over. The normal points from A to B.</summary>
internal readonly record struct ContactRecord(Collider A, Collider B, Vector2 Point, Vector2 Normal);
