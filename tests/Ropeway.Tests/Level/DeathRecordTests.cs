/*
 * Checks how rider deaths are counted, put into words and traced to what killed the rider. Two
 * tests fill a DeathRecord by hand, and another builds one killer per kind and asks
 * DeathRecord.Classify for its cause. The lost-level test plays a small level in a PlayWorld,
 * kills the riders still on the way, and compares the level's record with the lose card and the
 * state dump. The last test covers how the card wraps the sentence that Describe produces.
 */
using System.Numerics;
using Ropeway.Hazards;
using Ropeway.Level;

namespace Ropeway.Tests.Level;

[Collection("Game")]
public sealed class DeathRecordTests
{
    // Deaths by cause, in the enum's order -> the sentence: most first, a verb said once for a run of it.
    [Theory]
    [InlineData(new[] { 8, 3, 2, 0, 0, 0, 0, 0 }, "8 hit by turret shots, 3 by the laser, 2 fell on spikes")]
    [InlineData(new[] { 0, 0, 2, 0, 5, 0, 0, 0 }, "5 cut by saws, 2 fell on spikes")]
    [InlineData(new[] { 1, 0, 0, 0, 0, 4, 0, 0 }, "4 hit by orbs, 1 by turret shots")]
    [InlineData(new[] { 0, 0, 0, 2, 0, 0, 2, 1 }, "2 blown up by bombs, 2 caught by walkers, 1 lost to hazards")]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, "")]
    public void The_causes_read_as_one_sentence_most_first(int[] counts, string text)
    {
        var game = new Game();
        var record = new DeathRecord();
        // The array index is cast to DeathCause, so the rows depend on the enum's numeric order: {
        // 8, 3, 2, ... } means 8 Turret, 3 Laser, 2 Spikes. Each death needs a new object, because
        // a record takes the same rider once.
        for (var c = 0; c < counts.Length; c++)
        {
            for (var k = 0; k < counts[c]; k++)
                Assert.True(record.Add(game.CreateObject("rider"), (DeathCause)c));
        }

        // Equal counts keep the enum's order: with 2 at index 3 and 2 at index 6, bombs come
        // before walkers.
        Assert.Equal(text, record.Describe());
        Assert.Equal(counts.Sum(), record.Total);
    }

    [Fact]
    public void A_rider_dies_once_whatever_else_it_meets()
    {
        var game = new Game();
        var record = new DeathRecord();
        var rider = game.CreateObject("rider");
        Assert.True(record.Add(rider, DeathCause.Laser));
        // The refused second call must leave the first cause standing, so Laser stays at 1 and
        // Spikes at 0.
        Assert.False(record.Add(rider, DeathCause.Spikes));
        Assert.Equal((1, 1, 0), (record.Total, record.Count(DeathCause.Laser), record.Count(DeathCause.Spikes)));
        Assert.Equal([("rider", DeathCause.Laser)], record.Riders);
    }

    public static TheoryData<string, DeathCause> Killers => new()
    {
        { "bullet", DeathCause.Turret },
        { "gun1", DeathCause.Turret },
        { "bomb", DeathCause.Bomb },
        { "sprite saw:0.5", DeathCause.Saw },
        { "sprite orb:0.4", DeathCause.Orb },
        { "sprite walker", DeathCause.Walker },
        { "sprite spikes:1x0.2", DeathCause.Spikes },
        { "ring child", DeathCause.Orb },
        { "patrol", DeathCause.Walker },
        { "movefront", DeathCause.Saw },
        { "plain enemy", DeathCause.Spikes },
        { "untagged", DeathCause.Other },
    };

    [Theory]
    [MemberData(nameof(Killers))]
    public void A_killer_is_named_by_what_it_does_then_by_how_it_looks(string kind, DeathCause cause)
    {
        var game = new Game();
        var killer = game.CreateObject("killer");
        killer.Tag = "enemy";
        switch (kind)
        {
            case "bullet":
                killer.AddComponent<bullet>();
                break;
            case "gun1":
                killer.AddComponent<gun1>();
                break;
            case "bomb":
                killer.Tag = "bomb";
                break;
            case "ring child":
                // The killer has no component of its own here; the cause has to come from the
                // moveIment on its parent.
                var ring = game.CreateObject("ring");
                ring.AddComponent<moveIment>();
                killer.Transform.SetParent(ring.Transform);
                break;
            case "patrol":
                killer.AddComponent<patrol>();
                break;
            case "movefront":
                killer.AddComponent<movefront>();
                break;
            case "untagged":
                killer.Tag = "Untagged";
                break;
            case "plain enemy":
                break;
            default:
                // The kind without its "sprite " prefix becomes the sprite's name, so "sprite
                // saw:0.5" gives "saw:0.5" and the look alone decides the cause.
                killer.AddComponent(new SpriteRenderer { Sprite = new Sprite(kind["sprite ".Length..], Vector2.One, []) });
                break;
        }

        Assert.Equal(cause, DeathRecord.Classify(killer));
    }

    [Fact]
    public void A_lost_level_names_its_killers_on_the_lose_card_and_in_the_state_and_they_add_up_to_the_deaths()
    {
        // The quota equals the crowd, so a single death is enough to lose the level.
        using var w = new PlayWorld([new LevelShape { Crowd = 6, Quota = 6, Start = Vector3.Zero, Finish = Vector3.Zero, End = new Vector3(2f, -1f, 0f) }]);
        w.LayPath(new Vector3(-1.5f, 1f, 0f), new Vector3(0f, 2f, 0f), new Vector3(1.5f, 1f, 0f), new Vector3(2f, -1f, 0f));
        w.Holder.Hold = true;
        w.TickUntil(() => w.Level.reachedpeople.Count >= 2 && w.Level.playerssent == 6, 600);
        w.Holder.Hold = false;
        var spikes = w.Game.CreateObject("spikes");
        spikes.Tag = "enemy";
        // The collider is disabled and passed to OnTriggerEnter by hand, so the test decides which
        // riders meet it and how often.
        var bar = spikes.AddComponent(new BoxCollider { Size = new Vector2(0.6f, 0.6f), IsTrigger = true, Enabled = false });
        // Everybody still on the way meets the spikes (a rider met twice still dies once).
        for (var k = 0; k < 6; k++)
        {
            if (!w.Level.reachedpeople.Contains(w.Level.peopleparent[k]))
            {
                w.Rider(k).OnTriggerEnter(bar);
                w.Rider(k).OnTriggerEnter(bar);
            }
        }

        Assert.True(w.Lose.gamePanelLose.ActiveSelf);
        var arrived = w.Level.reachedpeople.Count;
        Assert.InRange(arrived, 2, 5);
        // Everybody has either arrived or died: with 2 of 6 arrived, the record holds 4 deaths,
        // all by spikes, and the card reads "ARRIVED 2 / 6" and "4 fell on spikes".
        Assert.Equal(w.Level.spawnpeople - arrived, w.Level.deaths.Total);
        Assert.Equal(w.Level.deaths.Total, w.Level.deaths.Count(DeathCause.Spikes));
        Assert.Equal($"ARRIVED {arrived} / 6", w.Lose.txtArrived!.Text);
        Assert.Equal($"{6 - arrived} fell on spikes", w.Lose.txtCauses[0].Text);

        var state = Ropeway.Ui.PlayersStateDump.Results(w.Game)!;
        Assert.True((bool)state["loseOpen"]!);
        Assert.Equal(6 - arrived, ((Dictionary<string, object?>)state["causes"]!)["spikes"]);
        Assert.Equal(6 - arrived, state["deaths"]);
    }

    /// <summary>
    /// A break keeps the comma at the line's end and drops the space after it. "5 hit by orbs, 2 by
    /// the laser" has 29 characters and stays whole, while "3 by the laser, 2 fell on spikes" would
    /// take 32 and is split, so changing CauseLineLength can break these rows.
    /// </summary>
    [Theory]
    [InlineData("8 hit by turret shots, 3 by the laser, 2 fell on spikes", new[] { "8 hit by turret shots,", "3 by the laser,", "2 fell on spikes" })]
    [InlineData("12 cut by saws", new[] { "12 cut by saws" })]
    [InlineData("20 hit by turret shots, 1 cut by saws", new[] { "20 hit by turret shots,", "1 cut by saws" })]
    [InlineData("5 hit by orbs, 2 by the laser", new[] { "5 hit by orbs, 2 by the laser" })]
    [InlineData("8 hit by turret shots, 3 by the laser, 2 fell on spikes, 1 cut by saws, 1 caught by walkers", new[] { "8 hit by turret shots,", "3 by the laser,", "2 fell on spikes,", "1 cut by saws,", "1 caught by walkers" })]
    public void The_causes_break_after_commas_into_lines_that_fit_the_card(string text, string[] lines) =>
        Assert.Equal(lines, Ropeway.Ui.panelLose.Wrap(text, Ropeway.Ui.panelLose.CauseLineLength));
}
