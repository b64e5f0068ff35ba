using System.Numerics;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>
/// A collider whose body and fixture were made ahead must, once added, be the collider a fresh one would have been:
/// the same events in the same order, the same query answers; and whatever changed in between (a scale, its
/// points, its trigger flag, a rigid body) makes it build anew instead.
/// </summary>
public class PreparedColliderTests
{
    private static readonly Vector2[] Outline = [new(-0.1f, -0.2f), new(0.1f, -0.2f), new(0.1f, 0.2f), new(-0.1f, 0.2f)];

    public enum Change
    {
        None,
        Moved,
        Turned,
        Scaled,
        Points,
        Trigger,
        RigidBody,
        OtherGame,
    }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.Moved, true)]
    [InlineData(Change.Turned, true)]
    [InlineData(Change.Scaled, false)]
    [InlineData(Change.Points, false)]
    [InlineData(Change.Trigger, false)]
    [InlineData(Change.RigidBody, false)]
    [InlineData(Change.OtherGame, false)]
    public void A_prepared_collider_once_added_is_the_one_a_fresh_build_gives(Change change, bool usesPrepared)
    {
        var (freshLines, freshHits, _) = Run(change, prepare: false);
        var (lines, hits, used) = Run(change, prepare: true);
        Assert.Equal(usesPrepared, used);
        Assert.NotEmpty(freshLines);
        Assert.Equal(freshLines, lines);
        Assert.Equal(freshHits, hits);
    }

    [Fact]
    public void Preparing_puts_nothing_in_the_world()
    {
        var s = new PhysicsScene();
        var go = s.Object("rider", Vector2.Zero);
        var box = new PolygonCollider { Points = Outline, IsTrigger = true, Layer = PhysicsLayer.Riders };
        Assert.True(s.Physics.Prepare(box, go));
        var hazard = s.Circle("hazard", Vector2.Zero, 0.5f, trigger: true);
        s.Tick();
        Assert.Equal(1, s.Physics.ColliderCount);
        Assert.Null(s.Physics.OverlapPoint(new Vector2(0.6f, 0f)));
        Assert.Same(hazard, s.Physics.OverlapPoint(Vector2.Zero)?.GameObject);
        Assert.Empty(s.Lines);

        // Nothing is made for an object carried by a rigid body, nor for a collider already added.
        var carried = s.Object("carried", new Vector2(3f, 0f));
        carried.AddComponent(new Rigidbody());
        Assert.False(s.Physics.Prepare(new PolygonCollider { Points = Outline }, carried));
        Assert.False(s.Physics.Prepare(hazard.GetComponent<Collider>()!, go));
    }

    // A rider waits at the platform, the change happens, then its collider is added and a hazard sweeps past it.
    private static (List<string> Lines, List<string?> Hits, bool Used) Run(Change change, bool prepare)
    {
        var s = new PhysicsScene();
        var other = new PhysicsScene();
        s.Box("platform", new Vector2(0f, -0.3f), new Vector2(2f, 0.4f));
        var rider = s.Object("rider", new Vector2(0.05f, 0f));
        var box = new PolygonCollider { Points = (Vector2[])Outline.Clone(), IsTrigger = true, Layer = PhysicsLayer.Riders };
        if (prepare)
            Assert.True(change == Change.OtherGame ? other.Physics.Prepare(box, other.Object("rider", Vector2.Zero)) : s.Physics.Prepare(box, rider));
        s.Tick();
        switch (change)
        {
            case Change.Moved:
                rider.Transform.Position = new Vector3(0.4f, 0.5f, 0f); // off the platform
                break;
            case Change.Turned:
                rider.Transform.Rotation = 30f;
                break;
            case Change.Scaled:
                rider.Transform.LocalScale = new Vector3(-1.5f, 1f, 1f);
                break;
            case Change.Points:
                box.Points = [new(-0.3f, -0.2f), new(0.3f, -0.2f), new(0.3f, 0.2f), new(-0.3f, 0.2f)];
                break;
            case Change.Trigger:
                box.IsTrigger = false;
                break;
            case Change.RigidBody:
                rider.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
                break;
        }

        rider.AddComponent(box);
        var used = s.Physics.PreparedPutIn == 1;
        var hazard = s.Circle("hazard", new Vector2(-2f, 0f), 0.15f, trigger: true);
        var hits = new List<string?>();
        // A step where it was added, nothing moving: it is where its object is, not where it was prepared.
        s.Tick();
        s.Lines.Add("--");
        hits.Add(s.Physics.OverlapPoint(new Vector2(rider.Transform.Position.X, rider.Transform.Position.Y))?.GameObject.Name);
        for (var f = 0; f < 40; f++)
        {
            hazard.Transform.Position += new Vector3(0.1f, 0f, 0f);
            rider.Transform.Position += new Vector3(0.01f, 0.005f, 0f);
            s.Tick();
            hits.Add(s.Physics.OverlapPoint(new Vector2(rider.Transform.Position.X + 0.08f, rider.Transform.Position.Y + 0.15f))?.GameObject.Name);
        }

        return (s.Lines, hits, used);
    }
}
