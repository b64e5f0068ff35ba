/*
 * Times a ray cast, a point test and a box query against one scene, which Setup builds once and no
 * benchmark ticks between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Ropeway.Bench;

/// <summary>Physics queries against the frame scene's 1,000 colliders. Target: 0 bytes allocated.</summary>
[MemoryDiagnoser]
public class QueryBench
{
    /// <summary>
    /// Shared by the QueryAabb calls, so no new list per call is counted.
    /// </summary>
    private readonly List<Collider> results = [];
    private Game game = null!;

    [GlobalSetup]
    public void Setup() => game = FrameScene.Build();

    [Benchmark]
    public float Raycast() => game.Physics.Raycast(new Vector2(-16f, -11.8f), new Vector2(1f, 0.05f)).Distance;

    [Benchmark]
    public Collider? OverlapPoint() => game.Physics.OverlapPoint(new Vector2(0f, 0f));

    [Benchmark]
    public int QueryAabb() => game.Physics.QueryAabb(new Vector2(-2f, -2f), new Vector2(2f, 2f), results);
}
