
/*
 * Pins down the order in which a Game calls its behaviours, from creation through the stages of a
 * frame to destruction. Probe behaviours write "label.Method" lines to a CallLog, and the tests
 * compare the whole log, so an extra or missing call fails as surely as a misplaced one. Two long
 * tests fix the order of stages within a frame; the others follow waking, starting and switching
 * on and off for single objects, trees and template copies. Awake and OnEnable come straight from
 * the creating or activating call, while Start and the updates need a Tick.
 */
namespace Ropeway.Tests.Engine.Core;

public class LifecycleTests
{
    private const float Frame = 1f / 60f;

    private static (Game Game, CallLog Calls) NewGame() => (new Game(), new CallLog());

    [Fact]
    public void Creation_calls_Awake_and_OnEnable_at_once_and_Start_before_the_first_Update()
    {
        var (game, calls) = NewGame();
        var go = game.CreateObject("a");
        go.AddComponent(new Probe { Calls = calls, Label = "a" });
        // Checked before any Tick, so these two calls must have come from inside AddComponent.
        Assert.Equal(["a.Awake", "a.OnEnable"], calls.Calls);

        game.Tick(Frame);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update"], calls.Calls);

        calls.Clear();
        game.Tick(Frame);
        Assert.Equal(["a.FixedUpdate", "a.Update"], calls.Calls);
    }

    [Fact]
    public void One_frame_runs_posted_calls_start_physics_ui_update_sequences_timers_tweens_then_destruction()
    {
        var (game, calls) = NewGame();
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var buttonObj = game.CreateObject("button", canvas.Transform);
        var button = buttonObj.AddComponent(new UIButton { Width = 100, Height = 100 });
        button.AddListener(() => calls.Add("click"));

        // Press on the button one frame before; the lift over it comes in the recorded frame.
        var centre = new System.Numerics.Vector2(270, 480);
        game.Input.SetPointer(true, centre);
        // A click takes a press and a later lift over the same button. Running the press in its
        // own frame leaves just the lift for the recorded one.
        game.Tick(Frame);

        // A fresh object: its Awake/OnEnable at creation, everything else in the frame.
        var b = game.CreateObject("b");
        var pb = b.AddComponent(new Probe { Calls = calls, Label = "b" });
        pb.OnUpdateHook = p =>
        {
            p.OnUpdateHook = null;
            // Everything set up in this hook has no delay or duration, so it must finish within
            // the same frame. Destroy is asked for last and still has to wait for all of it.
            p.StartCoroutine(Steps(calls));
            p.Invoke(() => calls.Add("invoke"), 0f);
            game.Tweens.Scale(p.GameObject, 2f, 0f).OnComplete = () => calls.Add("tween");
            p.Destroy(p.GameObject);
        };
        game.Post(() => calls.Add("posted"));
        game.Input.SetPointer(false, centre);
        game.Tick(Frame);

        // "step 2" is absent because the sequence yields after its first step and its object is
        // gone before the next frame.
        Assert.Equal(
            [
                "b.Awake", "b.OnEnable",
                "posted",
                "b.Start",
                "b.FixedUpdate",
                "click",
                "b.Update",
                "step 1",
                "invoke",
                "tween",
                "b.OnDisable", "b.OnDestroy",
            ],
            calls.Calls);
        Assert.True(b.IsDestroyed);
    }

    /// <summary>
    /// Everything that can run game code in a frame writes to one log: a timed sequence resuming from an earlier
    /// frame, a delayed call and a tween set up before, a particle stepping (seen as its age changing between two
    /// writes), LateUpdate and a button's click. The whole order is the documented frame order.
    /// </summary>
    [Fact]
    public void Every_kind_of_game_code_runs_in_the_frame_order()
    {
        var (game, calls) = NewGame();
        var canvas = game.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = game.CreateObject("button", canvas.Transform).AddComponent(new UIButton { Width = 100, Height = 100 });
        var sparks = game.CreateObject("sparks").AddComponent(new ParticleEffect { BurstCount = 1, Lifetime = 10f });
        var probe = game.CreateObject("p").AddComponent(new Probe());
        // Gets waking and Start over with, so the measured frame contains nothing but the stages
        // under test.
        game.Tick(Frame);

        var particleAge = 0f;
        // Particles have no callback to log from, so their step is inferred: the first write that
        // finds the age changed adds "particles" ahead of its own entry. This needs some write
        // after the particle stage, which LateUpdate supplies.
        void Write(string what)
        {
            // The first write that sees the particle older than at the frame's start comes after its step.
            if (game.Particles.Count > 0 && game.Particles.Live[0].Age != particleAge && !calls.Calls.Contains("particles"))
                calls.Add("particles");
            calls.Add(what);
        }

        probe.OnUpdateHook = _ => Write("update");
        probe.OnLateUpdateHook = _ => Write("late");
        button.AddListener(() => Write("click"));
        var centre = new System.Numerics.Vector2(270, 480);
        game.Input.SetPointer(true, centre);
        // The press frame also writes entries through the hooks; they are cleared before the
        // measured frame.
        game.Tick(Frame);

        // Set up between frames: each is due in the next one.
        probe.StartCoroutine(ResumesOnce(() => Write("sequence")));
        probe.Invoke(() => Write("timer"), 0f);
        game.Tweens.Scale(probe.GameObject, 2f, 0f).OnComplete = () => Write("tween");
        sparks.Play();
        // Must be read after Play has emitted the particle and before the Tick that ages it. The
        // ten-second lifetime keeps the particle alive throughout.
        particleAge = game.Particles.Live[0].Age;
        game.Post(() => Write("posted"));
        game.Input.SetPointer(false, centre);
        calls.Clear();
        game.Tick(Frame);

        // Posted work comes first and LateUpdate last; particles step after the tweens and before
        // LateUpdate.
        Assert.Equal(["posted", "click", "update", "sequence", "timer", "tween", "particles", "late"], calls.Calls);
    }

    private static System.Collections.IEnumerator ResumesOnce(Action resumed)
    {
        // One yield comes before the action, so the write is made by a resumed sequence and not by
        // the call that starts it.
        yield return null;
        resumed();
    }

    private static System.Collections.IEnumerator Steps(CallLog calls)
    {
        calls.Add("step 1");
        yield return null;
        calls.Add("step 2");
    }

    [Fact]
    public void Start_waits_until_the_behaviour_is_enabled_and_runs_only_once()
    {
        var (game, calls) = NewGame();
        var go = game.CreateObject("a");
        var p = new Probe { Calls = calls, Label = "a" };
        // Disabled before it is added, so the behaviour gets Awake but neither OnEnable nor, in
        // the two frames that follow, Start.
        p.Enabled = false;
        go.AddComponent(p);
        game.Tick(Frame);
        game.Tick(Frame);
        Assert.Equal(["a.Awake"], calls.Calls);

        p.Enabled = true;
        Assert.Equal(["a.Awake", "a.OnEnable"], calls.Calls);
        game.Tick(Frame);
        // Switching off and on again repeats OnDisable and OnEnable but not Start, which belongs
        // to the behaviour's whole life.
        p.Enabled = false;
        p.Enabled = true;
        game.Tick(Frame);
        Assert.Single(calls.Starting("a.Start"));
        // Four frames were run, but the behaviour was enabled in just two of them.
        Assert.Equal(2, p.Updates);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update"], calls.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_on_its_first_activation_and_gets_no_calls_while_inactive()
    {
        var (game, calls) = NewGame();
        var parent = game.CreateObject("parent");
        var child = game.CreateObject("child", parent.Transform);
        // The child's own flag stays on; the inactive parent alone keeps the new behaviour from
        // waking.
        parent.SetActive(false);
        var p = child.AddComponent(new Probe { Calls = calls, Label = "c" });
        game.Tick(Frame);
        Assert.Empty(calls.Calls);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], calls.Calls);
        game.Tick(Frame);
        parent.SetActive(false);
        game.Tick(Frame);
        parent.SetActive(true);
        // The second activation brings OnEnable without Awake or Start. The one Update comes from
        // the middle of the three frames, when the parent was active.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.OnDisable", "c.OnEnable"], calls.Calls);
        Assert.Equal(1, p.Updates);
    }

    [Fact]
    public void A_child_inactive_on_its_own_stays_asleep_when_its_parent_activates()
    {
        var (game, calls) = NewGame();
        var parent = game.CreateObject("parent");
        var child = game.CreateObject("child", parent.Transform);
        child.AddComponent(new Probe { Calls = calls, Label = "c" });
        child.SetActive(false);
        // Drops the waking calls and the child's OnDisable, so an empty log below means that
        // toggling the parent reached nothing.
        calls.Clear();
        parent.SetActive(false);
        parent.SetActive(true);
        game.Tick(Frame);
        Assert.Empty(calls.Calls);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_template_copy_wakes_its_whole_tree_before_any_Awake_runs_and_in_tree_order()
    {
        var (game, calls) = NewGame();
        var t = game.CreateTemplate("root");
        var tc = game.CreateTemplate("child", t.Transform);
        string? seenChild = null;
        // The hook runs in the copy's root and reads the child's probe through the copied tree, so
        // the child must be fully built by then. Its result still reaches this test's local
        // variable, although the hook was copied with the template.
        t.AddComponent(new Probe { Calls = calls, Label = "root", OnAwakeHook = p => seenChild = p.Transform.GetChild(0).GetComponent<Probe>()?.Label });
        tc.AddComponent(new Probe { Calls = calls, Label = "child" });
        game.Tick(Frame);
        Assert.Empty(calls.Calls); // templates never run

        game.Instantiate(t, default, 0f);
        // Each object finishes Awake and OnEnable before its child begins, so a parent's setup is
        // done when the child wakes.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], calls.Calls);
        Assert.Equal("child", seenChild);
    }

    [Fact]
    public void Awake_that_deactivates_its_own_object_keeps_the_other_behaviours_asleep()
    {
        var (game, calls) = NewGame();
        var t = game.CreateTemplate("x");
        // The hook is given the copy's own probe, so it switches off the copy and not the
        // template.
        t.AddComponent(new Probe { Calls = calls, Label = "first", OnAwakeHook = p => p.GameObject.SetActive(false) });
        t.AddComponent(new Probe { Calls = calls, Label = "second" });
        var copy = game.Instantiate(t, default, 0f);
        // Deactivation in the middle of waking stops the rest: the first probe loses its OnEnable
        // and the second is not woken at all.
        Assert.Equal(["first.Awake"], calls.Calls);

        copy.SetActive(true);
        // Reactivation picks up where waking stopped. The first probe is not woken again, so its
        // hook cannot switch the object off a second time.
        Assert.Equal(["first.Awake", "first.OnEnable", "second.Awake", "second.OnEnable"], calls.Calls);
    }

    [Fact]
    public void An_object_created_during_Update_starts_at_the_next_frame()
    {
        var (game, calls) = NewGame();
        var spawner = game.CreateObject("spawner");
        spawner.AddComponent(new Probe
        {
            OnUpdateHook = p =>
            {
                // Cleared so that the second frame does not create another "late" object.
                p.OnUpdateHook = null;
                game.CreateObject("late").AddComponent(new Probe { Calls = calls, Label = "late" });
            },
        });
        game.Tick(Frame);
        // The new object wakes at once but gets no Start, FixedUpdate or Update in the frame that
        // made it, even though that frame is still in its Update stage.
        Assert.Equal(["late.Awake", "late.OnEnable"], calls.Calls);
        game.Tick(Frame);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update"], calls.Calls);
    }

    [Fact]
    public void A_behaviour_added_to_an_object_in_the_scene_wakes_at_once()
    {
        var (game, calls) = NewGame();
        var go = game.CreateObject("a");
        // Puts the object past its first frame, so the wake-up below cannot be a by-product of
        // creating it.
        game.Tick(Frame);
        go.AddComponent(new Probe { Calls = calls, Label = "a" });
        Assert.Equal(["a.Awake", "a.OnEnable"], calls.Calls);
    }
}
