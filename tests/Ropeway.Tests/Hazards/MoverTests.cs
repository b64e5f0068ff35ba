/*
 * Drives the moving hazards through a small scene, one PlayWorld per test, and checks where they
 * turn, which way they then face and where they stand after a given time. Mover builds a body with
 * a probe point as its child, Marker and HazardRig.Wall place what the probe can meet, and the
 * test adds the behaviour last, when its references exist. Time passes just through Tick and
 * TickUntil, 60 ticks to the second, so expected positions follow from speed times ticks. The
 * ring, orb and camera shake tests need no probe and build their own objects.
 */
using System.Numerics;
using Ropeway.Hazards;

namespace Ropeway.Tests.Hazards;

[Collection("Game")]
public sealed class MoverTests
{
    private const float Dt = PlayWorld.Dt;

    /// <summary>
    /// The probe is a child of the body, so its offset is local: when the body is turned over or
    /// mirrored, the probe swings to the other side and leads the way again.
    /// </summary>
    private static GameObject Mover(PlayWorld w, Vector3 at, Vector3 probe, out GameObject probePoint)
    {
        var go = w.Game.CreateObject("mover");
        go.Transform.Position = at;
        probePoint = w.Game.CreateObject("probe", go.Transform);
        probePoint.Transform.LocalPosition = probe;
        return go;
    }

    /// <summary>
    /// The tag doubles as the object's name. The box is a trigger, so a mover can notice it by tag
    /// without being stopped by it.
    /// </summary>
    private static void Marker(PlayWorld w, string tag, Vector3 at, Vector2 size)
    {
        var go = w.Game.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = size });
    }

    /// <summary>
    /// Run for both starting values of the flag, because the flag and the facing can disagree at
    /// the start: the body walks along its own right, whatever movingright says.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_patrol_turns_where_the_ground_ends_and_mirrors(bool movingright)
    {
        using var w = new PlayWorld();
        HazardRig.Wall(w.Game, new Vector3(0f, -0.1f, 0f), new Vector2(2f, 0.2f));
        // The probe hangs at y = 0.3 - 0.25 = 0.05, just above the ground's top at y = 0, and runs
        // off that ground before the body does.
        var go = Mover(w, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, -0.25f, 0f), out var probe);
        var p = go.AddComponent(new patrol { speed = 1f, movingright = movingright, groundetection = probe });
        w.Tick();

        // Walks right until the probe, 0.3 ahead, is past the ground's end at x = 1.
        w.TickUntil(() => p.movingright != movingright, 120);
        var edge = go.Transform.Position.X;
        // The ground ends at 1 and the probe is 0.3 ahead, so the turn is due at 0.7; the 0.02 on
        // top leaves room for one step of 1/60.
        Assert.InRange(edge, 0.7f, 0.72f);
        if (!movingright)
        {
            // Authored against its facing: set to rotation zero, no visible turn; one more step, then the turn.
            Assert.Equal(Vector2.UnitX, go.Transform.Right);
            w.Tick();
            Assert.Equal(edge + (1f * Dt), go.Transform.Position.X, 4);
            Assert.True(p.movingright == false);
        }

        AssertFacing(go, left: true);
        // Half a turn may read as 180 or -180, hence the absolute value.
        Assert.Equal(180f, MathF.Abs(Round(go.Transform.EulerAngles).Y));
        var x = go.Transform.Position.X;
        w.Tick(10);
        Assert.True(go.Transform.Position.X < x, "now it walks left");

        // Mirrored, the probe leads on the left, so the way back ends at -1 + 0.3 = -0.7, again
        // give or take one step.
        w.TickUntil(() => go.Transform.Right.X > 0f, 200);
        Assert.InRange(go.Transform.Position.X, -0.72f, -0.68f);
        AssertFacing(go, left: false);
        Assert.Equal(Vector3.Zero, Round(go.Transform.EulerAngles));
    }

    /// <summary>
    /// Checks the turn in two ways that must agree: the direction of the local x axis and the
    /// mirrored flag.
    /// </summary>
    private static void AssertFacing(GameObject go, bool left)
    {
        Assert.Equal(left ? -1f : 1f, go.Transform.Right.X, 4);
        Assert.Equal(left, go.Transform.IsMirrored);
    }

    /// <summary>
    /// Adding zero turns a negative zero into plain zero: -0.2 rounds to -0, and -0 + 0 gives 0.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) + 0f, MathF.Round(v.Y) + 0f, MathF.Round(v.Z) + 0f);

    /// <summary>
    /// Here the same flag steers a vertical mover: movingright true means upwards along local y.
    /// The person is a trigger tagged "people" and the wall is solid, and just the wall may turn
    /// it.
    /// </summary>
    [Fact]
    public void A_movefront_keeps_going_past_a_person_and_turns_over_at_a_wall()
    {
        using var w = new PlayWorld();
        var go = Mover(w, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.35f, 0f), out var probe);
        var m = go.AddComponent(new movefront { speed = 1f, movingright = true, groundetection = probe });
        var person = HazardRig.Wall(w.Game, new Vector3(0f, 0.6f, 0f), new Vector2(0.4f, 0.1f), tag: "people");
        person.IsTrigger = true;
        HazardRig.Wall(w.Game, new Vector3(0f, 1.5f, 0f), new Vector2(1f, 0.2f));
        w.Tick();

        // At y = 0.4 the probe is at 0.75, past the person's top edge at 0.65, so the flag is read
        // after the whole person has been crossed.
        w.TickUntil(() => go.Transform.Position.Y > 0.4f, 60);
        Assert.True(m.movingright, "a person in the way is no reason to turn");
        w.TickUntil(() => !m.movingright, 120);
        // The probe point had reached the wall's underside at 1.4; turned over, it now leads below.
        Assert.InRange(go.Transform.Position.Y + 0.35f, 1.4f, 1.43f);
        // The body has been turned over rather than just sent back: the probe, 0.35 above it
        // before, is now 0.35 below.
        Assert.Equal(go.Transform.Position.Y - 0.35f, probe.Transform.Position.Y, 4);
        Assert.True(go.Transform.IsMirrored);
        Assert.Equal(-1f, go.Transform.Up.Y, 4);
        var y = go.Transform.Position.Y;
        w.Tick(10);
        Assert.True(go.Transform.Position.Y < y, "a turned movefront sinks");
    }

    /// <summary>
    /// Unlike the other movers, this one reverses without turning its body, so the probe stays 0.3
    /// above it both ways. "front" begins at y = 1.0, which puts the first turn at a body height of
    /// 0.7; "back" has its top at -0.5, which puts the second at -0.8.
    /// </summary>
    [Fact]
    public void A_movecross_goes_down_after_front_and_up_again_after_back()
    {
        using var w = new PlayWorld();
        var go = Mover(w, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 0f), out var probe);
        var m = go.AddComponent(new movecross { speed = 1f, up = true, groundetection = probe });
        Marker(w, "front", new Vector3(0f, 1.1f, 0f), new Vector2(0.4f, 0.2f));
        Marker(w, "back", new Vector3(0f, -0.6f, 0f), new Vector2(0.4f, 0.2f));
        var steps = new List<(float Y, bool Up)>();
        // Added after movecross, so each entry holds the position and the flag as that step left
        // them. Sampling once per frame could miss the step on which the flag changes.
        go.AddComponent(new StepProbe(() => steps.Add((go.Transform.Position.Y, m.up))));
        // 0.7 up and 1.5 down take 2.2 s, about 132 ticks, so 150 leave some steps of the second
        // climb to look at.
        w.Tick(150);

        var turn = steps.FindIndex(s => !s.Up);
        // FindIndex gives -1 when nothing matches, so this also rules out a mover that never
        // turned.
        Assert.True(turn > 0);
        Assert.InRange(probe.Transform.Position.Y, -1f, 1.2f);
        Assert.InRange(steps[turn].Y + 0.3f, 1f, 1.03f); // the probe reached "front"
        Assert.True(steps[turn + 1].Y < steps[turn].Y, "from the next step it moves along local -y");
        // The search starts at the first turn, otherwise it would find the steps of the first
        // climb.
        var back = steps.FindIndex(turn, s => s.Up);
        Assert.True(back > turn);
        Assert.InRange(steps[back].Y + 0.3f, -0.53f, -0.49f);
        Assert.True(steps[back + 1].Y > steps[back].Y);
        Assert.Equal(0f, go.Transform.Rotation);
    }

    /// <summary>
    /// With no markers in the scene it never turns, and 31 ticks at speed 1 carry it about half a
    /// unit.
    /// </summary>
    [Fact]
    public void A_movecross_turned_sideways_runs_along_its_own_y()
    {
        using var w = new PlayWorld();
        var go = Mover(w, new Vector3(0f, 0f, 0f), new Vector3(0f, 0.3f, 0f), out var probe);
        go.Transform.Rotation = -90f; // local +y is world +x
        go.AddComponent(new movecross { speed = 1f, up = true, groundetection = probe });
        w.Tick(31);
        Assert.InRange(go.Transform.Position.X, 0.45f, 0.55f);
        Assert.Equal(0f, go.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The step between children is 360 / n cut to a whole number: for 7 children 51.43 becomes 51,
    /// so the last stands at 306 and the gap back to the first is 54 degrees. With 4 children the
    /// division is even.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0, 90, 180, 270 })]
    [InlineData(7, new[] { 0, 51, 102, 153, 204, 255, 306 })]
    public void SortEnemy_stands_the_children_on_a_circle_in_whole_degree_steps(int n, int[] degrees)
    {
        using var w = new PlayWorld();
        var hub = w.Game.CreateObject("ring");
        // Off the origin, so that positions taken from the world's centre instead of the hub's
        // would fail.
        hub.Transform.Position = new Vector3(1f, 2f, 0f);
        for (var i = 0; i < n; i++)
            w.Game.CreateObject("ball" + i, hub.Transform);
        hub.AddComponent(new moveIment { rSort = 1f });
        w.Tick();
        for (var i = 0; i < n; i++)
        {
            var a = degrees[i] * MathF.PI / 180f;
            var p = hub.Transform.GetChild(i).Position;
            Assert.Equal(1f + MathF.Cos(a), p.X, 4);
            Assert.Equal(2f + MathF.Sin(a), p.Y, 4);
        }

        w.Tick(30);
        Assert.Equal(1f + 1f, hub.Transform.GetChild(0).Position.X, 4); // arranged once, nothing moves later
    }

    /// <summary>
    /// Calls the methods directly, with no tick between, so each call is one step. Angles are in
    /// radians: fMove is a quarter turn, so the second call takes the object from (2, 0) to (0, 2).
    /// </summary>
    [Fact]
    public void MoveImmentt_steps_round_the_world_origin_from_angle_0_and_the_second_from_5()
    {
        using var w = new PlayWorld();
        var a = w.Game.CreateObject("a");
        var b = w.Game.CreateObject("b");
        var m = w.Game.CreateObject("hub").AddComponent(new moveIment { rMove = 2f, fMove = MathF.PI / 2f, imentMove = a, imentMove1 = b });
        m.moveImmentt();
        m.moveImmentt1();
        Assert.Equal(new Vector3(2f, 0f, 0f), a.Transform.Position);
        Assert.Equal(2f * MathF.Cos(5f), b.Transform.Position.X, 4);
        m.moveImmentt();
        Assert.Equal(0f, a.Transform.Position.X, 4);
        Assert.Equal(2f, a.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The orb's authored place (5, 5, 3) is given up on the first tick for a point 2 to the right
    /// of the centre, with z set to 0. A round in pi seconds is 2 radians a second.
    /// </summary>
    [Fact]
    public void A_rotateemeny_starts_right_of_its_centre_and_circles_counterclockwise_in_about_3_14_s()
    {
        using var w = new PlayWorld();
        var centre = w.Game.CreateObject("centre");
        var orb = w.Game.CreateObject("orb");
        orb.Transform.Position = new Vector3(5f, 5f, 3f);
        var r = orb.AddComponent(new rotateemeny { RotationCenter = centre });
        w.Tick();
        Assert.Equal(new Vector3(2f, 0f, 0f), orb.Transform.Position);
        // A quarter round takes pi / 4 s, or 47 whole ticks, and the full round 188. Rounding to
        // whole ticks costs up to about 0.03 units at this speed, so one decimal is compared.
        var quarter = (int)MathF.Round(MathF.PI / 4f / Dt);
        w.Tick(quarter);
        Assert.Equal(0f, orb.Transform.Position.X, 1);
        Assert.Equal(2f, orb.Transform.Position.Y, 1);
        w.Tick((int)MathF.Round(MathF.PI / Dt) - quarter);
        Assert.Equal(2f, orb.Transform.Position.X, 1);
        Assert.Equal(0f, orb.Transform.Position.Y, 1);
        // The centre is read anew as the orb goes round: moved, it takes the orb with it at the
        // same distance of 2.
        centre.Transform.Position = new Vector3(-1f, 1f, 0f);
        w.Tick();
        Assert.Equal(2f, Vector3.Distance(orb.Transform.Position, centre.Transform.Position), 3);
        Assert.Equal(0f, orb.Transform.Position.Z);
    }

    [Fact]
    public void A_shake_moves_the_view_round_its_rest_and_ends_where_it_started()
    {
        using var w = new PlayWorld();
        var shake = MountedShake(w);
        shake.StartCoroutine(shake.shake(0.5f, 0.2f));
        var moved = false;
        // The 25 ticks stay inside the shake's half second, which is 30. The view is read before
        // each tick, so the first pass already looks at it straight after StartCoroutine.
        for (var f = 0; f < 25; f++)
        {
            var p = w.Game.Camera.Position;
            Assert.InRange(p.X, -0.2f, 0.2f);
            Assert.InRange(p.Y, -0.2f, 0.2f);
            Assert.Equal(-10f, p.Z);
            moved |= p.X != 0f || p.Y != 0f;
            Assert.True(shake.IsShaking);
            w.Tick();
        }

        Assert.True(moved);
        // 25 + 10 ticks pass the 30 the shake lasts, and by then the view must be back exactly,
        // not just nearly.
        w.Tick(10);
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(0f, 0f, -10f), w.Game.Camera.Position);
    }

    [Fact]
    public void While_time_stands_still_a_shake_stays_put_and_it_ends_once_time_runs_again()
    {
        using var w = new PlayWorld();
        var shake = MountedShake(w);
        shake.StartCoroutine(shake.shake(0.3f, 0.2f));
        w.Tick(3);

        // An advert card stops time: the view holds still for as long as it is up.
        w.Game.Time.TimeScale = 0f;
        w.Tick();
        // Taken one tick after time stops, so the comparison begins with a frame that already ran
        // at scale zero.
        var held = w.Game.Camera.Position;
        // The shake lasts 18 ticks and 3 are spent. 120 more would end it if it counted real time,
        // so holding still here and ending later shows that it counts scaled time.
        for (var f = 0; f < 120; f++)
        {
            w.Tick();
            Assert.Equal(held, w.Game.Camera.Position);
        }

        w.Game.Time.TimeScale = 1f;
        w.Tick(30);
        Assert.False(shake.IsShaking);
        Assert.Equal(new Vector3(0f, 0f, -10f), w.Game.Camera.Position);
    }

    /// <summary>Calls back after every physics step's FixedUpdate of the objects created before it.</summary>
    private sealed class StepProbe(Action step) : Behaviour
    {
        protected internal override void FixedUpdate() => step();
    }

    /// <summary>A shake on the view's camera at rest at (0, 0, -10), past its first frame.</summary>
    private static camerashake MountedShake(PlayWorld w)
    {
        var cam = w.Game.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var shake = cam.AddComponent<camerashake>();
        w.Game.Camera.Mount = cam.Transform;
        w.Tick();
        return shake;
    }
}
