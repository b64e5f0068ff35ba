
/*
 * Checks how a game finds objects by name and tag, and components by type through the hierarchy.
 * Each test builds its own Game and compares look-ups with objects it holds by reference. Destroy
 * hides an object from look-ups at once, but removal is completed by Tick, so tests tick before
 * measuring the name index. Names.EntriesOf exposes the size of that index, which lets them bound
 * leftover entries as well as check answers.
 */
namespace Ropeway.Tests.Engine.Core;

public class LookupTests
{
    /// <summary>
    /// "end " and "en" guard against trimming and prefix matching.
    /// </summary>
    [Theory]
    [InlineData("end", true)]
    [InlineData("End", false)]
    [InlineData("end ", false)]
    [InlineData("en", false)]
    public void Find_by_name_is_exact_and_case_sensitive(string query, bool found)
    {
        var game = new Game();
        var level = game.CreateObject("level");
        // Placed under a parent so that the search has to reach beyond the root objects.
        var end = game.CreateObject("end", level.Transform);
        Assert.Equal(found ? end : null, game.Find(query));
    }

    [Theory]
    [InlineData("people", true)]
    [InlineData("People", false)]
    [InlineData("peoples", false)]
    public void Find_by_tag_is_exact_and_case_sensitive(string query, bool found)
    {
        var game = new Game();
        var person = game.CreateObject("person");
        person.Tag = "people";
        Assert.Equal(found ? person : null, game.FindWithTag(query));
        Assert.Equal(found, person.CompareTag(query));
    }

    [Fact]
    public void Look_ups_skip_inactive_objects_and_templates_and_follow_renames()
    {
        var game = new Game();
        // The template and the hidden child both carry the name and tag searched for, so a null
        // result needs both to be skipped. The child itself stays active; only its parent is
        // switched off.
        game.CreateTemplate("end").Tag = "Player";
        var hidden = game.CreateObject("hidden");
        var inside = game.CreateObject("end", hidden.Transform);
        inside.Tag = "Player";
        hidden.SetActive(false);
        Assert.Null(game.Find("end"));
        Assert.Null(game.FindWithTag("Player"));

        hidden.SetActive(true);
        Assert.Same(inside, game.Find("end"));
        inside.Name = "finish";
        Assert.Null(game.Find("end"));
        Assert.Same(inside, game.Find("finish"));

        var all = new List<GameObject>();
        var second = game.CreateObject("second");
        second.Tag = "Player";
        // The caller supplies the list, and the matches arrive in the order the objects were
        // tagged.
        game.FindAllWithTag("Player", all);
        Assert.Equal([inside, second], all);
    }

    // Random creations, renames, destructions and hidings over three names, checked after every step against a
    // plain model: the first live, active object of the name in the order it came under the name.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Find_by_name_stays_right_across_creations_renames_and_destructions(int seed)
    {
        string[] names = ["a", "b", "c"];
        var rng = new Random(seed);
        var game = new Game();
        var model = names.ToDictionary(n => n, _ => new List<GameObject>());
        var live = new List<GameObject>();
        for (var step = 0; step < 1500; step++)
        {
            // Rolls 0 to 3 create, 4 and 5 rename, 6 to 8 destroy and 9 toggles activity. An empty
            // live list forces a creation, because the other branches pick from it.
            var roll = rng.Next(10);
            if (roll < 4 || live.Count == 0)
            {
                var name = names[rng.Next(names.Length)];
                var go = game.CreateObject(name);
                live.Add(go);
                model[name].Add(go);
            }
            else if (roll < 6)
            {
                var go = live[rng.Next(live.Count)];
                var to = names[rng.Next(names.Length)];
                // Renaming to the same name must keep the object's place, so the model stays as it
                // is while the setter below still runs.
                if (to != go.Name)
                {
                    // Has to come before go.Name is set, since the old name selects the list to
                    // remove from.
                    model[go.Name].Remove(go);
                    model[to].Add(go); // a renamed object comes after those already under the name
                }

                go.Name = to;
            }
            else if (roll < 9)
            {
                var go = live[rng.Next(live.Count)];
                game.Destroy(go);
                Assert.NotSame(go, game.Find(go.Name)); // pending destruction is skipped at once
                game.Tick(1f / 60f);
                live.Remove(go);
                model[go.Name].Remove(go);
            }
            else
            {
                var go = live[rng.Next(live.Count)];
                // Hidden objects stay in the model and keep their place; the check below filters
                // them out. They are all roots, so ActiveSelf alone decides whether one is active.
                go.SetActive(!go.ActiveSelf);
            }

            foreach (var name in names)
            {
                Assert.Same(model[name].FirstOrDefault(o => o.ActiveSelf), game.Find(name));
                // The index must hold every live object, hidden ones included, and may carry a
                // limited number of stale entries: 10 live objects allow 10 to 36.
                Assert.InRange(game.Names.EntriesOf(name), model[name].Count, (2 * model[name].Count) + 16);
            }
        }
    }

    [Fact]
    public void A_crowd_of_one_name_destroyed_together_leaves_the_index_small_and_right()
    {
        var game = new Game();
        var level = game.CreateObject("level");
        var crowd = new List<GameObject>();
        for (var i = 0; i < 2000; i++)
            crowd.Add(game.CreateObject("people(Clone)", level.Transform));
        for (var i = 0; i < crowd.Count; i++)
        {
            // Spares indices 99, 199 and so on up to 1999, leaving 20 of 2000, with crowd[99] the
            // first.
            if (i % 100 != 99)
                game.Destroy(crowd[i]);
        }

        game.Tick(1f / 60f);
        Assert.Same(crowd[99], game.Find("people(Clone)"));
        // Twenty survivors allow at most 56 entries, so the 1980 destroyed ones must have been
        // cleared out.
        Assert.InRange(game.Names.EntriesOf("people(Clone)"), 20, 2 * 20 + 16);

        // Destroying the parent takes the remaining children with it, and with none alive the
        // bound falls to 16.
        game.Destroy(level);
        game.Tick(1f / 60f);
        Assert.Null(game.Find("people(Clone)"));
        Assert.InRange(game.Names.EntriesOf("people(Clone)"), 0, 16);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_ancestors_and_its_children()
    {
        var game = new Game();
        var rider = game.CreateObject("rider");
        var body = game.CreateObject("body", rider.Transform);
        var hand = game.CreateObject("hand", body.Transform);
        var probe = rider.AddComponent(new Probe());
        var sprite = hand.AddComponent(new SpriteRenderer());

        // The probe sits two levels above hand and the sprite two levels below rider, so looking
        // only at the direct parent or child would fail.
        Assert.Same(probe, hand.GetComponentInParent<Probe>());
        Assert.Null(rider.GetComponent<SpriteRenderer>());
        Assert.Same(sprite, rider.GetComponentInChildren<SpriteRenderer>());
        // Asks for the base type, so a Probe must also match as a Behaviour, here through the
        // transform.
        Assert.Same(probe, hand.Transform.GetComponentInParent<Behaviour>());
        Assert.Same(sprite, hand.Transform.GetComponent<SpriteRenderer>());
    }
}
