using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ropeway.Tests.Engine.Physics;

/// <summary>
/// Objects destroyed with their colliders are let go. Two holds kept them (and through them whole levels played
/// earlier): the broadphase's freed entries kept their fixtures until the entry was used again, and the name index
/// kept the stale entries of names with few objects under them.
/// </summary>
public class ReleasedObjectTests
{
    [Fact]
    public void Destroyed_colliders_of_every_tree_leave_nothing_alive()
    {
        var s = new PhysicsScene();
        _ = s.Circle("stays", new Vector2(30f, 0f), 0.3f); // the trees stay in use
        var gone = MakeAndDestroy(s);
        s.Tick();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, static w => Assert.False(w.Ref.IsAlive, w.Name + " is still alive"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Ref)> MakeAndDestroy(PhysicsScene s)
    {
        // Enough of them that the game compacts its behaviours (it drops destroyed ones in batches); riders'
        // triggers live in a tree of their own layer.
        var objects = new List<GameObject>();
        for (var i = 0; i < 40; i++)
        {
            objects.Add(s.Box("wall" + i, new Vector2(2f * i, 5f), new Vector2(1f, 1f)));
            objects.Add(s.Circle("hazard" + i, new Vector2(2f * i, 10f), 0.3f, trigger: true));
            var rider = s.Object("rider" + i, new Vector2(2f * i, 15f));
            rider.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true, Layer = PhysicsLayer.Riders });
            objects.Add(rider);
        }

        s.Tick(2);
        foreach (var o in objects)
            s.Game.Destroy(o);
        s.Tick();
        return [.. objects.Select(static o => (o.Name, new WeakReference(o)))];
    }
}
