/*
 * Exercises three small movement components on bare games built in code, without level content: a
 * runner with ground check and jump, a body dragged by the finger, and a swing set-up that holds a
 * joint. Each test creates its objects, sets input axes or the pointer, ticks the game by a
 * sixtieth of a second and reads velocity, sprite, animator or log. Order matters throughout,
 * because a tick runs its physics step before its Update: input set before one tick reaches the
 * physics in the next.
 */
using System.Numerics;
using Ropeway.Art;
using Ropeway.Rope;

namespace Ropeway.Tests.Rope;

public sealed class PrototypeTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A runner that does not fall (gravity scale 0) and, on the ground, has a platform's top 0.05 below its feet:
    /// inside the ground test's ray but not touching, so nothing but the running force changes its speed.
    /// </summary>
    private static (Game Game, PlayerMovement Runner, Rigidbody Body) Runner(bool onGround, float speed = 1f)
    {
        var game = new Game();
        if (onGround)
        {
            var floor = game.CreateObject("floor");
            // The runner's centre is at the origin, so its feet are at minus half its height. The
            // floor box is 1 high, hence the extra 0.5 from its top down to its centre.
            floor.Transform.Position = new Vector3(0f, -PlaygroundArt.RunnerSize.Y / 2f - 0.05f - 0.5f, 0f);
            floor.AddComponent(new BoxCollider { Size = new Vector2(40f, 1f) });
        }

        var go = game.CreateObject("runner");
        // With no gravity and a mass of 1, a force of 4 over one step shows up directly as a speed
        // change of 4/60.
        var body = go.AddComponent(new Rigidbody { GravityScale = 0f, FreezeRotation = true, Mass = 1f });
        go.AddComponent(new BoxCollider { Size = PlaygroundArt.RunnerSize });
        go.AddComponent(new SpriteRenderer { Sprite = PlaygroundArt.Runner() });
        go.AddComponent<Animator>();
        var runner = go.AddComponent(new PlayerMovement { speed = speed, jumpSpeed = 3f });
        return (game, runner, body);
    }

    // The velocity gained over one physics step with the inputs read in the frame before.
    private static Vector2 OneStep(Game game, Rigidbody body, float horizontal, float jump, Vector2 start)
    {
        game.Input.SetAxis("Horizontal", horizontal);
        game.Input.SetAxis("Jump", jump);
        body.Velocity = start;
        game.Tick(Frame); // the frame's step runs before its Update: this one only reads the inputs
        // The start velocity is set again so that whatever the first tick did to it is thrown away
        // and only the second step is measured.
        body.Velocity = start;
        game.Tick(Frame);
        return body.Velocity;
    }

    [Theory]
    [InlineData(1f, 0f, 4f)] // at rest: F = 2 × (1 × 2 − 0) = 4
    [InlineData(1f, 2f, 0f)] // already at the target speed
    [InlineData(-1f, 0f, -4f)]
    [InlineData(1f, 3f, -2f)] // faster than the target: braked
    public void On_the_ground_the_running_force_steers_toward_twice_the_speed(float horizontal, float vx, float force)
    {
        var (game, runner, body) = Runner(onGround: true);
        var v = OneStep(game, body, horizontal, 0f, new Vector2(vx, 0f));
        Assert.True(runner.groundCheck);
        // One step adds force × time / mass: from rest with a force of 4 the speed becomes 4/60,
        // about 0.0667. The braked row goes from 3 to 3 − 2/60, about 2.9667.
        Assert.Equal(vx + (force * Frame / body.Mass), v.X, 4);
        Assert.Equal(0f, v.Y, 4);
    }

    [Fact]
    public void In_the_air_there_is_no_running_force_and_no_jump_but_the_look_follows_the_input()
    {
        var (game, runner, body) = Runner(onGround: false);
        // Both inputs are given, full left and jump, yet the velocity must stay exactly zero. Only
        // the look reacts: the sprite flips and the animator gets the size of the input, 1,
        // without its sign.
        var v = OneStep(game, body, -1f, 1f, Vector2.Zero);
        Assert.False(runner.groundCheck);
        Assert.Equal(Vector2.Zero, v);
        Assert.True(runner.GetComponent<SpriteRenderer>()!.FlipX);
        Assert.Equal(1f, runner.GetComponent<Animator>()!.GetFloat("Speed"));
    }

    [Fact]
    public void A_jump_from_the_ground_sets_the_upward_speed_and_keeps_the_run()
    {
        var (game, runner, body) = Runner(onGround: true);
        // The speed of 1.5 must survive although the horizontal input is 0. Steering toward a
        // target of zero would give a force of 2 × (0 − 1.5) = −3 and leave 1.45 after the step.
        var v = OneStep(game, body, 0f, 1f, new Vector2(1.5f, 0f));
        Assert.Equal(3f, v.Y, 4);
        Assert.Equal(1.5f, v.X, 4);
        Assert.Equal(0f, runner.GetComponent<Animator>()!.GetFloat("Speed"));

        // Once it has left the ground the ray finds nothing and a held jump does nothing more.
        game.Tick(Frame);
        game.Tick(Frame);
        Assert.False(runner.groundCheck);
    }

    [Fact]
    public void The_sprite_faces_the_run_and_turns_back()
    {
        var (game, runner, _) = Runner(onGround: true);
        var sprite = runner.GetComponent<SpriteRenderer>()!;
        // The order of the entries matters: the zero input comes after a run to the left and must
        // keep the flip, so standing still does not turn the sprite. Only a positive input turns
        // it back.
        foreach (var (h, flipped) in new[] { (-1f, true), (0f, true), (0.5f, false) })
        {
            game.Input.SetAxis("Horizontal", h);
            game.Tick(Frame);
            game.Tick(Frame);
            Assert.Equal(flipped, sprite.FlipX);
            Assert.Equal(MathF.Abs(h), runner.GetComponent<Animator>()!.GetFloat("Speed"));
        }
    }

    [Fact]
    public void The_drag_body_chases_the_finger_and_stops_on_the_frame_it_lifts()
    {
        var game = new Game();
        // The camera stands 10 behind the plane of the objects, which is the value DistanceCamera
        // is expected to find.
        game.Camera.Position = new Vector3(0f, 0f, -10f);
        var go = game.CreateObject("holder");
        var body = go.AddComponent(new Rigidbody { GravityScale = 0f });
        go.AddComponent(new CircleCollider { Radius = 0.2f });
        var drag = go.AddComponent<testingDrag>();

        game.Input.SetPointer(true, game.Camera.WorldToScreen(new Vector2(2f, 1f)));
        game.Tick(Frame);
        // The velocity is ten times the offset to the finger: (2, 1) from the origin gives (20,
        // 10). The step of this tick ran before the velocity was set, so the body has not moved
        // yet.
        Assert.Equal(new Vector2(20f, 10f), body.Velocity);
        Assert.Equal(10f, drag.DistanceCamera, 4);
        Assert.Equal("Drag", game.Log.Tail()[^1]);

        game.Tick(Frame);
        Assert.NotEqual(Vector2.Zero, body.Velocity);

        // Lifted far from the body: stopped in that same frame, wherever the finger was.
        game.Input.SetPointer(false, game.Camera.WorldToScreen(new Vector2(-4f, -4f)));
        game.Tick(Frame);
        Assert.Equal(Vector2.Zero, body.Velocity);
        // Comparing the count before and after one more tick shows that dragging has really ended,
        // not just that the speed happened to be zero.
        var lines = game.Log.Tail().Count(l => l == "Drag");
        game.Tick(Frame);
        Assert.Equal(lines, game.Log.Tail().Count(l => l == "Drag"));
    }

    [Fact]
    public void A_tap_within_one_frame_stops_the_body_without_a_drag()
    {
        var game = new Game();
        var go = game.CreateObject("holder");
        var body = go.AddComponent(new Rigidbody { GravityScale = 0f, Velocity = new Vector2(3f, 0f) });
        go.AddComponent<testingDrag>();
        // Press and release both arrive before the tick, so the game sees them within a single
        // frame. The release must still stop the body, which starts with a speed of 3, and no drag
        // may be logged.
        game.Input.SetPointer(true, new Vector2(10f, 10f));
        game.Input.SetPointer(false, new Vector2(10f, 10f));
        game.Tick(Frame);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.DoesNotContain("Drag", game.Log.Tail());
    }

    [Fact]
    public void The_swing_set_up_switches_its_joint_off_and_follows_its_object()
    {
        var game = new Game();
        var anchor = game.CreateObject("anchor");
        anchor.Transform.Position = new Vector3(0f, 3f, 0f);
        var anchorBody = anchor.AddComponent(new Rigidbody { BodyType = RigidbodyType.Static });
        var anchorSprite = anchor.AddComponent(new SpriteRenderer());
        var go = game.CreateObject("runner");
        go.AddComponent(new Rigidbody());
        go.AddComponent(new CircleCollider { Radius = 0.2f });
        var joint = go.AddComponent(new DistanceJoint { ConnectedBody = anchorBody, MaxDistanceOnly = true });
        var swing = go.AddComponent(new NewBehaviourScript { ropeHingeAnchor = anchor, ropeJoint = joint });

        // No tick has run yet, so these values must already be in place when AddComponent returns.
        // The joint, enabled until then, is off, and the anchor's body and sprite have been looked
        // up from the anchor object.
        Assert.False(joint.Enabled);
        Assert.False(joint.IsActive);
        Assert.Same(anchorBody, swing.RopeHingeAnchorRb);
        Assert.Same(anchorSprite, swing.RopeHingeAnchorSprite);
        Assert.False(swing.RopeAttached);
        // Half a second of falling is enough to tell a free body from one held by the joint.
        for (var i = 0; i < 30; i++)
            game.Tick(Frame);

        // Nothing holds it: it fell, and the set-up kept up with where it is.
        Assert.True(go.Transform.Position.Y < -0.5f);
        Assert.Equal(new Vector2(go.Transform.Position.X, go.Transform.Position.Y), swing.PlayerPosition);
    }
}
