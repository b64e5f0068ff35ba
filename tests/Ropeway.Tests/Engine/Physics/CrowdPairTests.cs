using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>
/// Riders packed on top of each other (their layer never pairs with itself) are kept apart in the broadphase: each
/// still meets everything else, queries still find them, and one taken off the layer pairs with the rest again.
/// </summary>
public class CrowdPairTests
{
    private const int Crowd = 30;

    private static (PhysicsScene Scene, List<GameObject> Riders) Stack()
    {
        var s = new PhysicsScene();
        var riders = new List<GameObject>();
        for (var i = 0; i < Crowd; i++)
        {
            var go = s.Object("rider" + i, new Vector2(0.01f * i, 0f));
            go.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true, Layer = PhysicsLayer.Riders });
            riders.Add(go);
        }

        return (s, riders);
    }

    [Fact]
    public void A_stack_of_moving_riders_meets_a_hazard_but_not_each_other()
    {
        var (s, riders) = Stack();
        var hazard = s.Circle("hazard", new Vector2(5f, 0f), 0.3f, trigger: true);
        Assert.Empty(s.TickAndTake());

        // Every rider moves a little each frame while the hazard comes over them.
        hazard.Transform.Position = new Vector3(0.1f, 0f, 0f);
        foreach (var r in riders)
            r.Transform.Position += new Vector3(0.02f, 0f, 0f);
        var lines = s.TickAndTake();
        Assert.Equal(2 * Crowd, lines.Count);
        Assert.All(riders, r => Assert.Contains($"{r.Name}:Enter(hazard)", lines));
        Assert.DoesNotContain(lines, l => l.StartsWith("rider", StringComparison.Ordinal) && l.Contains("(rider", StringComparison.Ordinal));

        var found = new List<Collider>();
        Assert.Equal(Crowd + 1, s.Physics.OverlapPointAll(new Vector2(0.15f, 0f), found, TriggerQuery.Include));
        var hit = s.Physics.Raycast(new Vector2(-3f, 0.05f), Vector2.UnitX, 10f, TriggerQuery.Include);
        Assert.Equal("rider0", hit.Collider?.GameObject.Name);
    }

    [Fact]
    public void A_rider_taken_off_the_riders_layer_pairs_with_the_stack_again()
    {
        var (s, riders) = Stack();
        s.TickAndTake();
        riders[7].GetComponent<Collider>()!.Layer = PhysicsLayer.Default;
        riders[7].Transform.Position += new Vector3(0.2f, 0f, 0f); // past its box's margin: the broadphase looks again
        var lines = s.TickAndTake();
        Assert.Equal(Crowd - 1, lines.Count(l => l.StartsWith("rider7:Enter(", StringComparison.Ordinal)));
        Assert.Equal(2 * (Crowd - 1), lines.Count);
    }
    [Fact]
    public void Riders_leaving_the_step_they_moved_in_and_newcomers_taking_their_place_pair_once()
    {
        var (s, riders) = Stack();
        var hazard = s.Circle("hazard", new Vector2(0.1f, 0f), 0.3f, trigger: true);
        s.TickAndTake();

        // Half the stack moves past its margin and is switched off in the same frame; as many newcomers arrive.
        for (var i = 0; i < Crowd / 2; i++)
        {
            riders[i].Transform.Position += new Vector3(0.3f, 0f, 0f);
            riders[i].GetComponent<Collider>()!.Enabled = false;
            var newcomer = s.Object("new" + i, new Vector2(0.3f, 0f));
            newcomer.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true, Layer = PhysicsLayer.Riders });
        }

        var lines = s.TickAndTake();
        for (var i = 0; i < Crowd / 2; i++)
        {
            Assert.Equal(1, lines.Count(l => l == $"new{i}:Enter(hazard)"));
            Assert.Equal(1, lines.Count(l => l == $"rider{i}:Exit(hazard)"));
        }

        Assert.Equal(4 * (Crowd / 2), lines.Count);
        Assert.Empty(s.TickAndTake());
    }
}
