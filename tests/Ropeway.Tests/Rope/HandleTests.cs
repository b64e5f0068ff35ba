/*
 * Steers the rope handle with a simulated finger, frame by frame, and checks how it moves, when it
 * is fixed on its target and when a held touch releases people. A test builds its own HandleRig,
 * plays a touch with Hold, DragTo, Lift and Idle, then reads the handle, its body, the state in Gm
 * and counted log lines. The usual order is a drag onto the target, a lift that fixes the handle,
 * and only then touches that release people. The settings flag is static, so the class sits in the
 * "Game" collection, whose tests do not run in parallel with one another.
 */
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Rope;
using Ropeway.Ui;

namespace Ropeway.Tests.Rope;

[Collection("Game")]
public sealed class HandleTests
{
    /// <summary>
    /// Only a fix turns the mesh this colour, so tests compare both ways: equal after a lift on the
    /// target, unequal after a lift elsewhere.
    /// </summary>
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>
    /// Tolerance is the straight-line distance, not a limit per axis. The default suits a handle
    /// that closes in on the finger through physics; a handle snapped to the hook is held to 1e-4
    /// instead.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.02f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_drag_moves_the_handle_by_velocity_towards_the_finger()
    {
        var r = new HandleRig();
        var finger = new Vector2(0f, -1f);
        r.Hold(HandleRig.HandleStart);
        Assert.True(r.Handle.IsDragging);
        r.Hold(finger);

        // The velocity set this frame chases the finger by 20 per unit of distance, and nothing teleports the handle.
        var gap = finger - r.Position;
        // Holds to 1e-3 only because the position read above is the one the velocity was computed
        // from; one more physics step in between would shrink the gap.
        AssertNear(gap * 20f, r.Body.Velocity, 1e-3f);
        var before = r.Position;
        r.Hold(finger);
        Assert.True(Vector2.Distance(before, r.Position) < Vector2.Distance(before, finger));
        // A velocity of 20 per unit closes about a third of the gap in a sixtieth of a second, so
        // 30 frames leave far less than the 0.02 allowed.
        r.Hold(finger, 30);
        AssertNear(finger, r.Position);
        // 33 frames were held in all; asking for 32 lets the frame that picks the handle up pass
        // without a drag.
        Assert.True(r.Count("Drag") >= 32);
    }

    [Fact]
    public void A_lift_over_the_target_during_a_drag_fixes_the_handle_in_that_frame()
    {
        var r = new HandleRig();
        r.DragTo(HandleRig.TargetAt);
        Assert.True(r.Handle.go);
        Assert.True(r.Circle.GetBool("touching"));
        Assert.Equal(1, r.Count("Player Reached..!!"));
        // The handle must still be moving here, or the zero velocity after the lift would prove
        // nothing.
        Assert.NotEqual(Vector2.Zero, r.Body.Velocity);

        r.Lift();

        Assert.True(r.Handle.reached);
        AssertNear(HandleRig.HookAt, r.Position, 1e-4f);
        Assert.Equal(Vector2.Zero, r.Body.Velocity);
        Assert.False(r.Handle.IsDragging);
        Assert.Equal(Green, r.Mesh.MaterialColor);
        Assert.False(r.Box.Enabled);
        Assert.False(r.BtnSkins.ActiveSelf);
        Assert.False(r.Tutorial.ActiveSelf);
        Assert.True(r.Gm.isTutorialTouch);

        // Half a second without a finger shows that no leftover velocity or pull moves the handle
        // off the hook.
        r.Idle(30);
        AssertNear(HandleRig.HookAt, r.Position, 1e-4f);
    }

    [Fact]
    public void Once_fixed_the_handle_no_longer_counts_as_over_the_target_so_later_lifts_fix_nothing_again()
    {
        // Its collider is off, so the overlap ends at the next physics step, though the wider grab ring still lies
        // on the target.
        var r = new HandleRig();
        r.DragTo(HandleRig.TargetAt);
        // Two frames are needed: the first fixes the handle and switches its collider off, the
        // second gives physics a step in which to end the overlap.
        r.Lift(2);
        Assert.False(r.Handle.go);
        Assert.False(r.Circle.GetBool("touching"));

        // The first release clears the tutorial flag on level 1; a second fix would set it again.
        r.Hold(HandleRig.Empty, 3);
        Assert.False(r.Gm.isTutorialTouch);
        // The fix hid this button, so showing it again gives a second telltale: another fix would
        // hide it as well as set the flag.
        r.BtnSkins.SetActive(true);
        r.Lift();
        Assert.False(r.Gm.isTutorialTouch);
        Assert.True(r.BtnSkins.ActiveSelf);
    }

    [Fact]
    public void A_lift_away_from_the_target_only_stops_the_handle()
    {
        var r = new HandleRig();
        var spot = new Vector2(-0.5f, 0.5f);
        r.DragTo(spot, settle: 3);
        r.Lift();
        // Taken from the handle rather than from spot, because a moving handle may stop short of
        // the finger. The exact comparison after 20 idle frames then tolerates no drift at all.
        var where = r.Position;
        Assert.Equal(Vector2.Zero, r.Body.Velocity);
        Assert.False(r.Handle.reached);
        Assert.False(r.Handle.IsDragging);
        Assert.NotEqual(Green, r.Mesh.MaterialColor);
        Assert.True(r.BtnSkins.ActiveSelf);
        r.Idle(20);
        Assert.Equal(where, r.Position);

        // It can be picked up again where it lies.
        r.Hold(where);
        Assert.True(r.Handle.IsDragging);
    }

    [Fact]
    public void A_handle_dropped_inside_an_obstacle_can_be_picked_up_again()
    {
        // The handle passes through obstacles, so it can be left in one; a touch on it must still find it, or the
        // level is stuck.
        var rock = new Vector2(-0.5f, -1f);
        var r = new HandleRig(rockAt: rock);
        r.DragTo(rock);
        r.Lift();
        AssertNear(rock, r.Position);

        r.Hold(rock);
        Assert.True(r.Handle.IsDragging);
        // Ends well outside the rock, which shows that the obstacle neither blocks the pick-up nor
        // holds the handle back on the way out.
        r.Hold(new Vector2(0.5f, 0.5f), 40);
        AssertNear(new Vector2(0.5f, 0.5f), r.Position);
    }

    [Fact]
    public void A_handle_resting_over_the_target_is_fixed_by_a_lift_after_any_touch()
    {
        var r = new HandleRig();
        // Places the handle directly, without a drag, 0.3 left of the target's centre, where the
        // two still overlap. The idle frames let physics report that overlap.
        r.HandleObject.Transform.Position = new Vector3(HandleRig.TargetAt + new Vector2(-0.3f, 0f), 0f);
        r.Idle(2);
        Assert.True(r.Handle.go);

        // The finger is down but away from the handle, so nothing is dragged. That reached is
        // still false after five frames shows that overlap alone does not fix the handle; the lift
        // does.
        r.Hold(HandleRig.Empty, 5);
        Assert.False(r.Handle.IsDragging);
        Assert.False(r.Handle.reached);
        r.Lift();

        Assert.True(r.Handle.reached);
        AssertNear(HandleRig.HookAt, r.Position, 1e-4f);
        Assert.Equal(Green, r.Mesh.MaterialColor);
    }

    [Fact]
    public void Leaving_the_target_before_the_lift_clears_the_overlap_and_fixes_nothing()
    {
        var r = new HandleRig();
        r.DragTo(HandleRig.TargetAt, settle: 10);
        Assert.True(r.Handle.go);
        r.Hold(new Vector2(-1f, -2f), 40);
        Assert.False(r.Handle.go);
        Assert.False(r.Circle.GetBool("touching"));
        r.Lift();
        Assert.False(r.Handle.reached);
        // The collider goes off only with a fix, so finding it enabled confirms that the release
        // took the plain stop path.
        Assert.True(r.Box.Enabled);
    }

    [Fact]
    public void Once_fixed_the_handle_cannot_be_dragged_and_each_held_frame_runs_the_release()
    {
        var r = new HandleRig();
        r.DragTo(HandleRig.TargetAt);
        r.Lift();
        // Baseline for the hold below: the drag onto the target has already logged its own lines,
        // so only an unchanged count shows that no drag followed.
        var drags = r.Count("Drag");

        // 1 s held on the handle: a person at once and then one every 0.1 s, never a drag.
        r.Hold(r.Position, 60);
        Assert.Equal(drags, r.Count("Drag"));
        Assert.False(r.Handle.IsDragging);
        AssertNear(HandleRig.HookAt, r.Position, 1e-4f);
        Assert.True(r.Gm.locked);
        // Over 60 frames that is one person at once and about nine more, so 10; the margin of one
        // either side absorbs rounding in the summed frame times.
        Assert.InRange(r.Gm.spawnedno, 9, 11);

        // The lock outlives the finger: every frame the path is made the rope's four points again, nobody is released.
        r.Lift();
        var released = r.Gm.spawnedno;
        // Emptied so that the points found later must have been written during the idle frames.
        // Ten frames still leave four points, so the list is rebuilt and not appended to.
        r.Gm.wapoints.Clear();
        r.Idle(10);
        Assert.True(r.Gm.locked);
        Assert.Equal(released, r.Gm.spawnedno);
        Assert.Equal(4, r.Gm.wapoints.Count);
        Assert.Equal(new Vector3(0f, 0f, 0f), r.Gm.wapoints[0]);
        Assert.Equal(new Vector3(3f, 0.5f, 0f), r.Gm.wapoints[3]);
    }

    public static TheoryData<string, bool> ReleaseTouches => new()
    {
        { "playfield", true },
        { "skip", false },
        { "setting", false },
        { "playfield with the settings open", false },
    };

    [Theory]
    [MemberData(nameof(ReleaseTouches))]
    public void A_touch_on_skip_or_settings_or_with_the_settings_open_releases_nobody(string touch, bool releases)
    {
        var r = new HandleRig();
        r.DragTo(HandleRig.TargetAt);
        r.Lift();
        Assert.False(r.Gm.locked);
        // Both playfield cases fall through to the same empty spot, so the settings flag is the
        // only difference between them.
        var at = touch switch
        {
            "skip" => HandleRig.SkipSpot,
            "setting" => HandleRig.SettingSpot,
            _ => HandleRig.Empty,
        };
        // Assigned in every case, not just the open one, because the flag is static and would
        // otherwise carry over from the case before.
        eventBtnSetting.isOpenNodeSetting = touch.EndsWith("open", StringComparison.Ordinal);

        r.Hold(at, 30);

        Assert.Equal(releases, r.Gm.locked);
        // 30 frames are half a second: one person at once and one per 0.1 s gives 5, or 6 if the
        // one due at 0.5 s still falls inside. The blocked cases must give exactly 0.
        Assert.InRange(r.Gm.spawnedno, releases ? 5 : 0, releases ? 6 : 0);
        Assert.Equal(releases, r.Gm.wapoints.Count > 0);
    }

    [Fact]
    public void The_guard_flags_stay_with_the_touch_that_set_them()
    {
        var r = new HandleRig();
        r.DragTo(HandleRig.TargetAt);
        r.Lift();
        // Begun on the skip button and slid onto the playfield: still the skip button's touch.
        r.Hold(HandleRig.SkipSpot);
        r.Hold(HandleRig.Empty, 20);
        Assert.Equal(0, r.Gm.spawnedno);
        // Lifting ends the guarded touch. The next one begins on the playfield, so it releases its
        // first person in its very first frame.
        r.Lift();
        r.Hold(HandleRig.Empty);
        Assert.Equal(1, r.Gm.spawnedno);
    }

    [Fact]
    public void A_drag_starts_only_with_nobody_on_the_rope_but_a_started_drag_goes_on()
    {
        var r = new HandleRig();
        r.Gm.indexPeopleOnRope = 1;
        r.Hold(HandleRig.HandleStart, 5);
        Assert.False(r.Handle.IsDragging);
        Assert.Equal(0, r.Count("Drag"));
        r.Lift();

        r.Gm.indexPeopleOnRope = 0;
        // Set by hand to show that picking the handle up clears the lock; without that, people
        // could be let go along a rope that is still being moved.
        r.Gm.locked = true;
        r.Hold(HandleRig.HandleStart);
        Assert.True(r.Handle.IsDragging);
        Assert.False(r.Gm.locked);
        // People on the rope are checked only at pick-up, so a count that rises during the drag
        // must not make the handle drop.
        r.Gm.indexPeopleOnRope = 3;
        r.Hold(new Vector2(0f, -1f), 40);
        Assert.True(r.Handle.IsDragging);
        AssertNear(new Vector2(0f, -1f), r.Position);
    }

    [Fact]
    public void A_finger_that_slides_onto_the_handle_picks_it_up()
    {
        var r = new HandleRig();
        r.Hold(HandleRig.Empty, 3);
        Assert.False(r.Handle.IsDragging);
        // Same touch as above, with no lift between, so the handle is looked for in later held
        // frames too and not just when the finger lands. Half a unit from its centre is still
        // close enough.
        r.Hold(HandleRig.HandleStart + new Vector2(0.5f, 0f));
        Assert.True(r.Handle.IsDragging);
    }

    [Fact]
    public void The_skin_popup_blocks_and_halts_a_drag_and_a_lift_still_stops_the_handle()
    {
        var r = new HandleRig();
        var popup = r.Game.CreateObject("popupSkins");
        popup.SetActive(false);
        r.Game.CreateObject("skins").AddComponent(new eventSkins { popupSkins = popup });
        r.Hold(HandleRig.HandleStart);
        r.Hold(new Vector2(0f, 0f));
        Assert.True(r.Handle.IsDragging);
        // Counted before the popup opens; ten held frames under the popup must add nothing to it.
        var drags = r.Count("Drag");

        popup.SetActive(true);
        r.Hold(new Vector2(0f, 2f), 10);
        Assert.Equal(drags, r.Count("Drag"));
        r.Lift();
        Assert.Equal(Vector2.Zero, r.Body.Velocity);
        Assert.False(r.Handle.IsDragging);

        // A fresh touch right on the handle, with the popup still open, must not start a drag
        // either. Closing the popup is all it takes to allow one again.
        r.Hold(r.Position, 5);
        Assert.False(r.Handle.IsDragging);
        popup.SetActive(false);
        r.Hold(r.Position);
        Assert.True(r.Handle.IsDragging);
    }

    [Fact]
    public void Beyond_the_first_level_the_fix_leaves_the_tutorial_alone()
    {
        var r = new HandleRig(levelNow: 2);
        r.DragTo(HandleRig.TargetAt);
        r.Lift();
        // Checked first, so that an untouched tutorial cannot be explained by a lift that missed
        // the target.
        Assert.True(r.Handle.reached);
        Assert.True(r.Tutorial.ActiveSelf);
        Assert.False(r.Gm.isTutorialTouch);
    }

    [Fact]
    public void Every_frame_logs_the_people_on_the_rope_and_obstacles_log_their_touches()
    {
        var r = new HandleRig();
        var wall = r.Game.CreateObject("wall");
        wall.Tag = "obstacles";
        wall.Transform.Position = new Vector3(0f, -1f, 0f);
        wall.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 2f) });
        // An unlikely number, so that the five counted lines can only come from the five idle
        // frames.
        r.Gm.indexPeopleOnRope = -4;
        r.Idle(5);
        Assert.Equal(5, r.Count("-4"));

        r.DragTo(new Vector2(2f, -1f), steps: 40);
        Assert.Equal(2, r.Count("touched.."));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(300)]
    [InlineData(5000)]
    public void A_steady_frame_logs_the_people_on_the_rope_without_allocating_whatever_the_crowd(int people)
    {
        var r = new HandleRig();
        r.Gm.indexPeopleOnRope = people;
        // Warm-up: one-time allocations must be over before the measurement, which accepts nothing
        // above zero.
        r.Idle(120);
        Assert.Equal(0, SteadyAllocation.Fewest(_ => r.Idle(60)));
        // A changed number must show at once, so text kept from earlier frames cannot be reused
        // blindly. After two frames the last three log lines are the old number once and the new
        // one twice.
        r.Gm.indexPeopleOnRope = people + 1;
        r.Idle(2);
        Assert.Equal(2, r.Count((people + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(people, int.Parse(r.Game.Log.Tail(3)[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_state_dump_reports_the_handle_and_its_rope()
    {
        var r = new HandleRig();
        HandleStateDump.Register();
        try
        {
            var before = StateDump.Build(r.Game)["handle"]!;
            Assert.False(before["reached"]!.GetValue<bool>());
            Assert.Equal(HandleRig.HandleStart.X, before["x"]!.GetValue<float>(), 4);
            Assert.Equal(3, before["segments"]!.GetValue<int>());

            r.DragTo(HandleRig.TargetAt);
            Assert.True(StateDump.Build(r.Game)["handle"]!["go"]!.GetValue<bool>());
            r.Lift();
            var after = StateDump.Build(r.Game)["handle"]!;
            Assert.True(after["reached"]!.GetValue<bool>());
            Assert.Equal(HandleRig.HookAt.Y, after["y"]!.GetValue<float>(), 4);
            Assert.Equal([0f, 1f, 0f, 1f], after["color"]!.AsArray().Select(n => n!.GetValue<float>()));
            // A game without a handle yields no section at all, rather than an error or an empty
            // one.
            Assert.Null(StateDump.Build(new Game())["handle"]);
        }
        finally
        {
            // Registration outlives the rig, so it is undone even when an assertion fails;
            // otherwise later state dumps would still carry the section.
            HandleStateDump.Unregister();
        }
    }
}
