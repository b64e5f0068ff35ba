
namespace Ropeway.Tests.Engine.Core;

/// <summary>
/// The root list keeps leaving objects until it is compacted; what it shows must still be every root once, in the
/// order it became a root, and tag look-ups must see each object once.
/// </summary>
public class RootListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Roots_stay_right_across_spawning_parenting_re_rooting_and_destruction(int seed)
    {
        var rng = new Random(seed);
        var game = new Game();
        var model = new List<GameObject>(); // the roots, in the order they became roots
        var live = new List<GameObject>();
        for (var step = 0; step < 1200; step++)
        {
            var roll = rng.Next(10);
            if (roll < 3 || live.Count == 0)
            {
                var go = game.CreateObject("o" + step);
                go.Tag = "t";
                live.Add(go);
                model.Add(go);
            }
            else if (roll < 5)
            {
                // Under another live object that is not in its own subtree.
                var go = live[rng.Next(live.Count)];
                var parent = live[rng.Next(live.Count)];
                if (IsIn(parent, go))
                    continue;
                go.Transform.SetParent(parent.Transform);
                model.Remove(go);
            }
            else if (roll < 7)
            {
                var go = live[rng.Next(live.Count)];
                if (go.Transform.Parent == null)
                    continue;
                go.Transform.SetParent(null);
                model.Add(go);
            }
            else if (roll < 9)
            {
                var go = live[rng.Next(live.Count)];
                game.Destroy(go);
                game.Tick(1f / 60f);
                live.RemoveAll(o => o.IsDestroyed);
                model.Remove(go);
            }
            else
            {
                game.Tick(1f / 60f);
            }

            var found = new List<GameObject>();
            game.FindAllWithTag("t", found);
            Assert.Equal(live.Count, found.Count);
            Assert.Equal(model, game.Roots);
        }
    }

    [Fact]
    public void A_crowd_spawned_as_roots_and_parented_in_one_frame_leaves_only_its_parent_a_root()
    {
        var game = new Game();
        var people = game.CreateObject("people");
        var template = game.CreateTemplate("person");
        for (var i = 0; i < 3000; i++)
            game.Instantiate(template, default, 0f).Transform.SetParent(people.Transform);
        var again = people.Transform.GetChild(10).GameObject;
        again.Transform.SetParent(null); // back to a root in the same frame: listed once, at the end
        Assert.Equal([people, again], game.Roots);
        game.Tick(1f / 60f);
        Assert.Equal([people, again], game.Roots);
    }

    private static bool IsIn(GameObject o, GameObject top)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject == top)
                return true;
        }

        return false;
    }
}
