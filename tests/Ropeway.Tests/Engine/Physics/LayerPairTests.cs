/*
 * Checks which pairs of physics layers produce trigger events and that an ignored pair can be
 * allowed again. Two small triggers start apart, one is moved onto the other, and the lines of
 * that single frame are compared.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

public class LayerPairTests
{
    [Theory]
    [InlineData(PhysicsLayer.Projectiles, PhysicsLayer.Projectiles, false)]
    [InlineData(PhysicsLayer.Riders, PhysicsLayer.Riders, false)]
    [InlineData(PhysicsLayer.Projectiles, PhysicsLayer.Riders, true)] // a bullet still meets a rider
    [InlineData(PhysicsLayer.Riders, PhysicsLayer.Default, true)] // a lead rider still meets a waiting chained one
    [InlineData(PhysicsLayer.Default, PhysicsLayer.Default, true)]
    public void Two_bullets_or_two_lead_riders_form_no_trigger_pair_and_everything_else_does(PhysicsLayer a, PhysicsLayer b, bool pairs)
    {
        var s = new PhysicsScene();
        // Its layer is set before the first frame, so no pair can form under the layer it was
        // created with.
        var first = s.Circle("first", new Vector2(-3f, 0f), 0.2f, trigger: true);
        first.GetComponent<Collider>()!.Layer = a;
        var second = s.Circle("second", Vector2.Zero, 0.2f, trigger: true);
        second.GetComponent<Collider>()!.Layer = b;
        Assert.Empty(s.TickAndTake());

        // The centres are now 0.1 apart and the radii add up to 0.4, so they overlap and only the
        // layers decide the result.
        first.Transform.Position = new Vector3(0.1f, 0f, 0f);
        var lines = s.TickAndTake();
        Assert.Equal(pairs ? ["first:Enter(second)", "second:Enter(first)"] : [], lines);
    }

    [Fact]
    public void A_pair_of_layers_can_be_let_pair_again()
    {
        var s = new PhysicsScene();
        // Lifts the default rule under which two projectiles ignore each other.
        s.Physics.IgnoreLayerPair(PhysicsLayer.Projectiles, PhysicsLayer.Projectiles, ignore: false);
        var first = s.Circle("first", new Vector2(-3f, 0f), 0.2f, trigger: true);
        first.GetComponent<Collider>()!.Layer = PhysicsLayer.Projectiles;
        var second = s.Circle("second", Vector2.Zero, 0.2f, trigger: true);
        second.GetComponent<Collider>()!.Layer = PhysicsLayer.Projectiles;
        s.TickAndTake();
        first.Transform.Position = Vector3.Zero;
        Assert.Equal(["first:Enter(second)", "second:Enter(first)"], s.TickAndTake());
    }
}
