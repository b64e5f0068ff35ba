/*
 * Pins down when a scene switch takes effect and which objects live through it. TwoScenes
 * registers a builder per scene on a new game and hands back the call log that its probes write
 * to. The tests load a scene, tick, and then read the active scene, the objects that can be found,
 * or the order of entries in the log. A load requested outside a frame is visible at once, one
 * requested inside a frame waits for its end, and a held background load waits for its release.
 */
using System.Numerics;

namespace Ropeway.Tests.Engine.Core;

public class SceneTests
{
    private const float Frame = 1f / 60f;

    private static (Game Game, CallLog Calls) TwoScenes()
    {
        var game = new Game();
        var calls = new CallLog();
        game.Scenes.Register("Loading", g =>
        {
            g.CreateObject("bar").AddComponent(new Probe { Calls = calls, Label = "bar" });
            var holder = g.CreateObject("holder");
            holder.Transform.Position = new Vector3(2, 0, 0);
            var bg = g.CreateObject("menubg", holder.Transform);
            bg.Transform.LocalPosition = new Vector3(1, 1, 0);
            // The hook runs while the scene is being built, so menubg has left its holder by the
            // time Load returns. Its position is set before the component is added, because the
            // keep request must see the final pose.
            bg.AddComponent(new Probe { Calls = calls, Label = "menubg", OnAwakeHook = p => p.Game.KeepAcrossScenes(p.GameObject) });
        });
        game.Scenes.Register("SenceLevels", g =>
            g.CreateObject("levels").AddComponent(new Probe { Calls = calls, Label = "levels" }));
        return (game, calls);
    }

    [Fact]
    public void A_held_background_load_switches_only_after_release_at_the_start_of_the_next_frame()
    {
        var (game, calls) = TwoScenes();
        game.Scenes.Load("Loading");
        game.Tick(Frame);
        var op = game.Scenes.LoadAsync("SenceLevels");
        for (var i = 0; i < 10; i++)
            game.Tick(Frame);
        Assert.Equal("Loading", game.Scenes.ActiveScene);
        // Ten frames are more than the load needs, yet progress stops at 0.9 until activation is
        // allowed; 1 is reached only with the switch itself.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(game.Find("bar"));
        Assert.Null(game.Find("levels"));

        op.AllowSceneActivation = true;
        // Releasing the load changes nothing by itself; the old scene stays until the next Tick.
        Assert.NotNull(game.Find("bar"));
        calls.Clear();
        game.Tick(Frame);

        Assert.Equal("SenceLevels", game.Scenes.ActiveScene);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(game.Find("bar"));
        Assert.Null(game.Find("holder"));
        Assert.NotNull(game.Find("levels"));
        // The old scene is torn down before the new one is built, and levels still gets its Start
        // and both updates in that same frame. The kept menubg has no destroy entries and updates
        // ahead of the newer levels.
        Assert.Equal(
            [
                "bar.OnDisable", "bar.OnDestroy",
                "levels.Awake", "levels.OnEnable",
                "levels.Start", "menubg.FixedUpdate", "levels.FixedUpdate", "menubg.Update", "levels.Update",
            ],
            calls.Calls);
    }

    [Fact]
    public void An_object_kept_across_scenes_survives_as_a_root_where_it_stood()
    {
        var (game, _) = TwoScenes();
        game.Scenes.Load("Loading");
        var bg = game.Find("menubg")!;
        Assert.Null(bg.Transform.Parent);
        // The holder at (2, 0, 0) plus the local (1, 1, 0) gives (3, 1, 0), which must hold after
        // the parent is gone.
        Assert.Equal(new Vector3(3, 1, 0), bg.Transform.Position);
        game.Tick(Frame);
        game.Scenes.Load("SenceLevels");
        game.Tick(Frame);
        Assert.False(bg.IsDestroyed);
        Assert.Same(bg, game.Find("menubg"));
        Assert.True(bg.GetComponent<Probe>()!.Updates >= 2);
    }

    [Fact]
    public void A_scene_load_asked_for_during_a_frame_happens_at_its_end()
    {
        var (game, calls) = TwoScenes();
        game.Scenes.Load("Loading");
        game.Tick(Frame);
        var bar = game.Find("bar")!.GetComponent<Probe>()!;
        // Created after bar, so its Update comes after the one that requests the load; an
        // immediate switch would lose it.
        var after = game.CreateObject("late").AddComponent(new Probe { Calls = calls, Label = "late" });
        bar.OnUpdateHook = p => p.Game.Scenes.Load("SenceLevels");
        calls.Clear();
        game.Tick(Frame);

        Assert.Equal("SenceLevels", game.Scenes.ActiveScene);
        Assert.True(after.IsDestroyed);
        // Every behaviour of the old scene still had its Update in that frame.
        Assert.Contains("late.Update", calls.Calls);
        Assert.True(calls.Calls.IndexOf("late.Update") < calls.Calls.IndexOf("levels.Awake"));
    }

    [Fact]
    public void An_unknown_scene_is_named_in_the_error()
    {
        var (game, _) = TwoScenes();
        // The registered name is spelled "SenceLevels", so this one matches nothing and the call
        // itself must throw.
        var e = Assert.Throws<InvalidOperationException>(() => game.Scenes.LoadAsync("SceneLevels"));
        Assert.Contains("\"SceneLevels\"", e.Message);
    }
}
