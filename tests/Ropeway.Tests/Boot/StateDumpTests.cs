/*
 * Builds the JSON state dump from small games made by hand and compares its keys and values with
 * what was put in. Each test gets a Game and a temporary folder of its own, since xunit creates a
 * new instance of the class per test. The probe's Instance and the added dump sections are static
 * and outlive a test, so Dispose clears the first and finally blocks remove the second. MakeProbe
 * supplies the behaviour whose members the dump reports under "type.member" keys.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ropeway.Boot;

namespace Ropeway.Tests.Boot;

/// <summary>
/// Sharing the collection keeps xunit from running this class in parallel with the others in it,
/// which use the same statics.
/// </summary>
[Collection("Game")]
public sealed class StateDumpTests : IDisposable
{
    private readonly Game game = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"ropeway-dump-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Awake stores the probe in a static field, so it would still be registered when the next
        // test builds a dump.
        dumpProbe.Instance = null;
        // Many tests write nothing, and deleting a folder that does not exist throws.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Sets up one member of each kind the dump has to tell apart: texts in a field and in a
    /// property, an active object in a public field, an inactive one in a private field, one left
    /// null, and a plain number.
    /// </summary>
    private dumpProbe MakeProbe(Game g)
    {
        var canvas = g.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var score = g.CreateObject("score", canvas.Transform).AddComponent(new UIText { Text = "3 / 10" });
        var title = g.CreateObject("title", canvas.Transform).AddComponent(new UIText { Text = "LEVEL 4" });
        var win = g.CreateObject("win", canvas.Transform);
        var hidden = g.CreateObject("hidden", win.Transform);
        hidden.SetActive(false);
        // The initializer fills the fields before AddComponent gets the probe, so they are set by
        // the time Awake registers it.
        var probe = g.CreateObject("probe").AddComponent(new dumpProbe { txtScore = score, panelWin = win, txtTitle = title });
        probe.SetHidden(hidden);
        return probe;
    }

    [Fact]
    public void Registered_behaviour_fields_give_texts_and_active_flags()
    {
        MakeProbe(game);
        var state = StateDump.Build(game);

        var texts = state["texts"]!.AsObject();
        Assert.Equal("3 / 10", (string?)texts["dumpProbe.txtScore"]);
        Assert.Equal("LEVEL 4", (string?)texts["dumpProbe.txtTitle"]);
        var active = state["active"]!.AsObject();
        Assert.True((bool)active["dumpProbe.panelWin"]!);
        Assert.False((bool)active["dumpProbe.hiddenPanel"]!);
        // A null member gives no key at all, which differs from the false of an inactive object.
        Assert.False(active.ContainsKey("dumpProbe.unset"));
        Assert.False(texts.ContainsKey("dumpProbe.notReported") || active.ContainsKey("dumpProbe.notReported"));

        // The dump reads the live values, not a copy taken at registration.
        dumpProbe.Instance!.txtScore!.Text = "4 / 10";
        dumpProbe.Instance.panelWin!.SetActive(false);
        state = StateDump.Build(game);
        Assert.Equal("4 / 10", (string?)state["texts"]!["dumpProbe.txtScore"]);
        Assert.False((bool)state["active"]!["dumpProbe.panelWin"]!);
    }

    [Fact]
    public void A_registration_left_by_another_game_is_not_reported()
    {
        // The static Instance now points at a probe living in a different Game, so the dump must
        // check which game a registered behaviour belongs to.
        MakeProbe(new Game());
        var state = StateDump.Build(game);
        Assert.False(state["texts"]!.AsObject().ContainsKey("dumpProbe.txtScore"));
    }

    [Fact]
    public void Frame_time_scene_prefs_log_and_objects_are_there()
    {
        game.Prefs = new PreferenceStore(folder);
        game.Prefs.SetInt("levelNow", 7);
        game.Prefs.SetInt("pointGem", 120);
        for (var i = 0; i < 250; i++)
            game.Log.Write($"line {i}");
        var crate = game.CreateObject("crate");
        crate.Tag = "obstacles";
        crate.Transform.Position = new Vector3(1.25f, -2.5f, 0f);
        var off = game.CreateObject("off", crate.Transform);
        off.SetActive(false);
        // An object with an empty name is expected to be left out of the object list, while the
        // inactive "off" stays in.
        game.CreateObject("");
        for (var i = 0; i < 3; i++)
            game.Tick(0.02f);

        var state = StateDump.Build(game);
        Assert.Equal(3, (int)state["frame"]!);
        // Three ticks of 0.02 add up to 0.06 only roughly in floating point, hence the comparison
        // to four decimals.
        Assert.Equal(0.06, (double)state["time"]!, 4);
        Assert.Equal("", (string?)state["scene"]);
        Assert.Equal(7, (int)state["prefs"]!["levelNow"]!);
        Assert.Equal(120, (int)state["prefs"]!["pointGem"]!);
        var tail = state["log_tail"]!.AsArray();
        Assert.Equal(StateDump.LogTailLines, tail.Count);
        Assert.Equal("line 50", (string?)tail[0]);
        Assert.Equal("line 249", (string?)tail[^1]);

        var objects = state["objects"]!.AsArray().Select(o => o!.AsObject()).ToList();
        Assert.Equal(["crate", "off"], objects.Select(o => (string?)o["name"]));
        Assert.Equal("obstacles", (string?)objects[0]["tag"]);
        // 1.25 and -2.5 are exact in binary, so they survive the trip through JSON and can be
        // compared without a tolerance.
        Assert.Equal(1.25f, (float)objects[0]["x"]!);
        Assert.Equal(-2.5f, (float)objects[0]["y"]!);
        Assert.True((bool)objects[0]["active"]!);
        Assert.False((bool)objects[1]["active"]!);
    }

    [Fact]
    public void Added_sections_follow_and_cannot_replace_a_built_in_key()
    {
        StateDump.AddSection("test_rope", g => new { segments = 4, frame = g.Time.FrameCount });
        try
        {
            var state = StateDump.Build(game);
            Assert.Equal(4, (int)state["test_rope"]!["segments"]!);

            // Adding a section under a built-in name is accepted; the clash is raised when the
            // state is built, and the message names the key.
            StateDump.AddSection("texts", _ => 1);
            var e = Assert.Throws<InvalidOperationException>(() => StateDump.Build(game));
            Assert.Contains("\"texts\"", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Sections are kept statically, so one left behind would show up in, or break, the
            // dumps of later tests.
            StateDump.RemoveSection("test_rope");
            StateDump.RemoveSection("texts");
        }
    }

    [Fact]
    public void The_written_file_is_the_built_state()
    {
        MakeProbe(game);
        game.Tick(1f / 60f);
        // Neither the temporary folder nor "out" exists yet, so Write has to create both.
        var path = Path.Combine(folder, "out", "state.json");
        StateDump.Write(game, path, s => s["window"] = new JsonObject { ["width"] = 540 });

        var read = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // The comparison includes order: the built-in keys come first and what the callback added
        // comes last.
        Assert.Equal(
            ["frame", "time", "scene", "prefs", "log_tail", "pointer", "texts", "active", "objects", "window"],
            read.Select(kv => kv.Key));
        Assert.Equal("3 / 10", (string?)read["texts"]!["dumpProbe.txtScore"]);
        // No side file may remain next to the finished one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    // A hazard thrown off by a broken value has a position that is not a number: the state still gets written, with
    // null where JSON has no number, and every finite number as it was.
    [Fact]
    public void A_mover_whose_position_is_not_a_number_is_written_as_null_and_the_state_is_written()
    {
        using var f = new Ropeway.Tests.Level.LevelFixture();
        f.Start([f.Level(spawn: 3)]);
        var hub = f.Game.CreateObject("hub");
        var orb = f.Game.CreateObject("orb");
        // The infinite speed turns the orb's position into something other than a finite number
        // within the few frames run below.
        orb.AddComponent(new Ropeway.Hazards.rotateemeny { RotationCenter = hub, rotationRadius = 1f, angularspeed = float.PositiveInfinity });
        f.Frames(3);
        var path = Path.Combine(folder, "state.json");

        // Adds the "hazards" section read below; it is static too, so it is unregistered even if
        // writing throws.
        Ropeway.Hazards.HazardStateDump.Register();
        try
        {
            StateDump.Write(f.Game, path);
        }
        finally
        {
            Ropeway.Hazards.HazardStateDump.Unregister();
        }

        var mover = JsonNode.Parse(File.ReadAllText(path))!["hazards"]!["movers"]!.AsArray().Single(m => (string?)m!["name"] == "orb")!;
        Assert.Null(mover["position"]![0]);
        Assert.Equal("counterclockwise", (string?)mover["facing"]);
        // Finite replaces numbers at any depth but leaves strings alone: the double NaN and the
        // nested negative infinity become null, while the text "NaN", 1 and 2.5 stay.
        Assert.Equal(new JsonArray(1, null, 2.5, new JsonArray(null, "NaN")).ToJsonString(),
            StateDump.Finite(new JsonArray(1, double.NaN, 2.5, new JsonArray(float.NegativeInfinity, "NaN"))).ToJsonString());
    }
}
