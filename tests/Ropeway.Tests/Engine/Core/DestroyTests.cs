
/*
 * Pins down when destruction takes effect: a request made during a frame leaves the object whole
 * and running until that frame ends, and a delayed one waits for the frame in which its time runs
 * out. The tests drive a Game through Tick and watch it through Probe behaviours that write to a
 * CallLog or run a hook. Many run one frame first and clear the log, so that waking and starting
 * do not appear in the expected calls. Others cover single components, copies, requests made
 * during destruction, lookups and templates.
 */
namespace Ropeway.Tests.Engine.Core;

public class DestroyTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_destroyed_object_lives_and_runs_to_the_end_of_the_frame_then_is_gone()
    {
        var game = new Game();
        var calls = new CallLog();
        var parent = game.CreateObject("parent");
        var victim = game.CreateObject("victim", parent.Transform);
        var child = game.CreateObject("victim child", victim.Transform);
        var killer = game.CreateObject("killer").AddComponent(new Probe { Calls = calls, Label = "killer" });
        victim.AddComponent(new Probe { Calls = calls, Label = "victim" });
        child.AddComponent(new Probe { Calls = calls, Label = "child" });
        var after = game.CreateObject("after").AddComponent(new Probe { Calls = calls, Label = "after" });
        game.Tick(Frame);
        calls.Clear();

        bool? aliveLater = null;
        // The killer was created before the victim, so its Update runs first and the request is
        // already pending when the victim's own Update comes. The hook clears itself so that it
        // asks once.
        killer.OnUpdateHook = k =>
        {
            k.OnUpdateHook = null;
            k.Destroy(victim);
            calls.Add($"requested: destroyed={victim.IsDestroyed} children={parent.Transform.ChildCount}");
        };
        after.OnUpdateHook = a =>
        {
            a.OnUpdateHook = null;
            // Nullable on purpose: if this hook never ran, the value would stay null and the
            // assertion would fail instead of passing unnoticed.
            aliveLater = !victim.IsDestroyed && victim.GetComponent<Probe>() != null;
        };
        game.Tick(Frame);

        Assert.True(aliveLater);
        // The whole branch is disabled before any of it gets OnDestroy, parent before child in
        // both passes, so no object is torn down while a relative is still enabled.
        Assert.Equal(
            [
                "killer.FixedUpdate", "victim.FixedUpdate", "child.FixedUpdate", "after.FixedUpdate",
                "killer.Update", "requested: destroyed=False children=1",
                "victim.Update", "child.Update", "after.Update",
                "victim.OnDisable", "child.OnDisable", "victim.OnDestroy", "child.OnDestroy",
            ],
            calls.Calls);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(game.Find("victim"));
        Assert.Null(game.Find("victim child"));
        Assert.DoesNotContain(victim, game.Roots);
        // The killer's and the later object's probes remain; those of the victim and its child are
        // no longer counted.
        Assert.Equal(2, game.BehaviourCount);
    }

    [Theory]
    [InlineData(3f, 60)]
    [InlineData(0.5f, 60)]
    [InlineData(1f, 30)]
    public void A_delayed_destroy_takes_effect_at_the_end_of_the_frame_the_delay_runs_out(float delay, int fps)
    {
        var game = new Game();
        var obj = game.CreateObject("dead person");
        var requester = game.CreateObject("r").AddComponent(new Probe());
        var requestedAt = -1;
        // The request comes from inside an Update, so the delay is counted from the frame that is
        // running.
        requester.OnUpdateHook = p =>
        {
            p.OnUpdateHook = null;
            requestedAt = game.Time.FrameCount;
            p.Destroy(obj, delay);
        };
        var goneAt = -1;
        // The ten spare frames bound the loop. If the object never goes, goneAt stays at -1 and
        // the comparison below fails instead of hanging.
        for (var i = 0; i < (delay * fps) + 10 && goneAt < 0; i++)
        {
            game.Tick(1f / fps);
            if (obj.IsDestroyed)
                goneAt = game.Time.FrameCount;
        }

        // A delay of 3 s at 60 frames per second gives 180 frames, and 1 s at 30 gives 30.
        // Rounding comes before the cast, which would otherwise cut a product just under a whole
        // number down by one.
        Assert.Equal(requestedAt + (int)MathF.Round(delay * fps), goneAt);
    }

    [Fact]
    public void Delayed_destroys_due_in_one_frame_go_latest_request_first_and_the_rest_wait_their_turn()
    {
        var game = new Game();
        var calls = new CallLog();
        var crowd = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            var go = game.CreateObject("dead" + i);
            go.AddComponent(new Probe { Calls = calls, Label = "d" + i });
            crowd.Add(go);
        }

        game.Tick(Frame);
        // Even numbers get half a second and odd ones a full second, so requests with different
        // due times are interleaved in the waiting list.
        for (var i = 0; i < crowd.Count; i++)
            game.Destroy(crowd[i], i % 2 == 0 ? 0.5f : 1f);
        calls.Clear();
        for (var f = 0; f < 30; f++)
            game.Tick(Frame);
        // Thirty frames of 1/60 s make half a second, so d0, d2 and d4 fall due together and go in
        // reverse order of request. The odd ones between them must be neither dropped nor taken
        // early.
        Assert.Equal(["d4.OnDestroy", "d2.OnDestroy", "d0.OnDestroy"], calls.Starting("d").Where(c => c.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.All(crowd.Where((_, i) => i % 2 == 1), go => Assert.False(go.IsDestroyed));

        calls.Clear();
        for (var f = 0; f < 30; f++)
            game.Tick(Frame);
        Assert.Equal(["d5.OnDestroy", "d3.OnDestroy", "d1.OnDestroy"], calls.Starting("d").Where(c => c.EndsWith("OnDestroy", StringComparison.Ordinal)));
        Assert.All(crowd, go => Assert.True(go.IsDestroyed));
    }

    [Fact]
    public void Destroying_one_component_removes_only_it_at_the_end_of_the_frame()
    {
        var game = new Game();
        var calls = new CallLog();
        var go = game.CreateObject("person");
        var sprite = go.AddComponent(new SpriteRenderer());
        var probe = go.AddComponent(new Probe { Calls = calls, Label = "follow" });
        game.Tick(Frame);
        calls.Clear();

        game.Destroy(probe);
        game.Destroy(sprite);
        // The repeated request must have no effect of its own: the log below holds a single
        // OnDisable and a single OnDestroy.
        game.Destroy(probe);
        Assert.Same(probe, go.GetComponent<Probe>());
        game.Tick(Frame);

        Assert.Null(go.GetComponent<Probe>());
        Assert.Null(go.GetComponent<SpriteRenderer>());
        // The object still has its transform, so an empty list also shows that Components does not
        // include it.
        Assert.Empty(go.Components);
        Assert.False(go.IsDestroyed);
        Assert.Equal(["follow.FixedUpdate", "follow.Update", "follow.OnDisable", "follow.OnDestroy"], calls.Calls);
        game.Tick(Frame);
        Assert.Equal(4, calls.Calls.Count);
    }

    [Fact]
    public void A_copy_made_while_a_component_waits_for_removal_has_its_own_to_remove()
    {
        var game = new Game();
        var go = game.CreateObject("person");
        var sprite = go.AddComponent(new SpriteRenderer());
        // The copy is taken while this removal is pending. The pending state belongs to the
        // original component and must not travel with the copy.
        game.Destroy(sprite);
        var copy = game.Instantiate(go);
        game.Tick(Frame);
        Assert.True(sprite.IsDestroyed);
        var copied = copy.GetComponent<SpriteRenderer>()!;
        Assert.False(copied.IsDestroyed);
        // A second request, on the copy's own component, has to be accepted. Had the copy
        // inherited the pending mark, this could be mistaken for a repeat.
        game.Destroy(copied);
        game.Tick(Frame);
        Assert.True(copied.IsDestroyed);
        Assert.Empty(copy.Components);
    }

    [Fact]
    public void Destruction_requested_from_OnDestroy_happens_in_the_same_frame()
    {
        var game = new Game();
        var a = game.CreateObject("a");
        var b = game.CreateObject("b");
        // The request for b arrives while the end-of-frame destruction is already under way, so
        // that pass has to pick up work added to it as it runs.
        a.AddComponent(new Probe { OnDestroyHook = p => p.Destroy(b) });
        game.Tick(Frame);
        game.Destroy(a);
        game.Tick(Frame);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Find_and_FindWithTag_skip_objects_under_a_pending_destroy()
    {
        var game = new Game();
        var oldLevel = game.CreateObject("level");
        var oldEnd = game.CreateObject("end", oldLevel.Transform);
        oldEnd.Tag = "Player";
        // No frame is run after this, so the old level still exists while the lookups happen. The
        // old "end" was not destroyed itself; it is skipped because an ancestor is pending.
        game.Destroy(oldLevel);
        var newLevel = game.CreateObject("level");
        var newEnd = game.CreateObject("end", newLevel.Transform);
        newEnd.Tag = "Player";

        Assert.Same(newEnd, game.Find("end"));
        Assert.Same(newEnd, game.FindWithTag("Player"));
        Assert.Same(newLevel, game.Find("level"));
    }

    [Fact]
    public void A_template_cannot_be_destroyed_by_game_code()
    {
        var game = new Game();
        var t = game.CreateTemplate("blood");
        // Refused at the call itself and not at the end of the frame, with the template's name in
        // the message.
        var e = Assert.Throws<InvalidOperationException>(() => game.Destroy(t));
        Assert.Contains("blood", e.Message);
    }
}
