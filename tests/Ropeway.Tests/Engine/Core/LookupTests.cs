
namespace Ropeway.Tests.Engine.Core;

public class LookupTests
{
    [Theory]
    [InlineData("end", true)]
    [InlineData("End", false)]
    [InlineData("end ", false)]
    [InlineData("en", false)]
    public void Find_by_name_is_exact_and_case_sensitive(string query, bool found)
    {
        var game = new Game();
        var level = game.CreateObject("level");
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
        game.FindAllWithTag("Player", all);
        Assert.Equal([inside, second], all);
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

        Assert.Same(probe, hand.GetComponentInParent<Probe>());
        Assert.Null(rider.GetComponent<SpriteRenderer>());
        Assert.Same(sprite, rider.GetComponentInChildren<SpriteRenderer>());
        Assert.Same(probe, hand.Transform.GetComponentInParent<Behaviour>());
        Assert.Same(sprite, hand.Transform.GetComponent<SpriteRenderer>());
    }
}
