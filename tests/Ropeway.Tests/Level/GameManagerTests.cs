/*
 * Checks how gamemanager lays out the crowd, releases people while the player holds, turns the
 * rope into a path and handles waiting people, the tutorial hint and the counter. Tests build
 * small levels with LevelFixture, whose Start also runs two frames, so the asserts see a level
 * that has already set itself up. Release tests add a HoldRelease, which calls the level's timer
 * in each frame it is held; the test then advances the game and watches spawnedno. Rope tests hang
 * segments under ropeparent and call calculate themselves.
 */
using System.Numerics;
using Ropeway.Level;
using Ropeway.Riders;

namespace Ropeway.Tests.Level;

/// <summary>
/// The level is reached through static fields such as gamemanager.Instance, so test classes that
/// use it share one xUnit collection and do not run in parallel with each other.
/// </summary>
[Collection("Game")]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own game and
    /// preference folder, and Dispose clears the statics after it.
    /// </summary>
    private readonly LevelFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_crowd_of_25_walks_a_band_back_and_forth_from_the_marker()
    {
        var g = f.Start([f.Level(spawn: 25, quota: 10, marker: new Vector3(0f, -1f, 0.5f))]);
        var xs = g.peopleparent.Select(p => p.Transform.Position.X).ToArray();
        // The band turns at both ends: k 0 to 9 gives x 0.1 to 1.0, k 10 to 19 goes back from 0.9
        // to 0, and k 20 to 24 goes out again from 0.1 to 0.5.
        var expected = Enumerable.Range(0, 25).Select(k => k < 10 ? 0.1f * (k + 1) : k < 20 ? 0.1f * (19 - k) : 0.1f * (k - 19)).ToArray();
        Assert.Equal(25, xs.Length);
        for (var k = 0; k < 25; k++)
            Assert.True(MathF.Abs(expected[k] - xs[k]) < 1e-4f, $"person {k} at x {xs[k]}, expected {expected[k]}");
        Assert.All(g.peopleparent, p => Assert.Equal(-1f, p.Transform.Position.Y, 5));
        Assert.All(g.peopleparent, p => Assert.Equal(0.5f, p.Transform.Position.Z, 5));
        // The marker itself moves along with the crowd and ends where the last person stands: 0.1
        // * (24 - 19) = 0.5.
        Assert.Equal(0.5f, g.startpos.Transform.Position.X, 4);
        Assert.Equal(-1f, g.startpos.Transform.Position.Y, 5);
    }

    [Fact]
    public void The_crowd_is_kept_in_creation_order_under_its_parent_and_everybody_waits()
    {
        var g = f.Start([f.Level(spawn: 12)]);
        Assert.Equal(12, g.people.Transform.ChildCount);
        for (var i = 0; i < 12; i++)
            Assert.Same(g.people.Transform.GetChild(i).GameObject, g.peopleparent[i]);
        Assert.All(g.peopleparent, p => Assert.False(p.GetComponent<follow>()!.Enabled));
        Assert.Equal(12, f.Game.Log.Count("1LENGTHTHTHT"));
        // Count has to match whole messages: "greater than one.." also contains "one", and a
        // substring match would give 12 here.
        Assert.Equal(1, f.Game.Log.Count("one"));
        Assert.Equal(11, f.Game.Log.Count("greater than one.."));
    }

    [Fact]
    public void The_first_frame_sets_the_counters()
    {
        var g = f.Start([f.Level(spawn: 8, quota: 5)]);
        Assert.Equal(8, g.recived);
        Assert.Equal(0, g.sent);
        Assert.Equal(-2.5f, g.posX);
        Assert.Equal(-3.2f, g.posY);
        Assert.False(g.isTutorialTouch);
        Assert.Equal(10, g.gemGiveWin);
        Assert.Empty(g.wapoints);
        Assert.Empty(g.reachedpeople);
    }

    [Fact]
    public void No_crowd_means_nobody_to_release()
    {
        var g = f.Start([f.Level(spawn: 0, quota: 1)]);
        Assert.Empty(g.peopleparent);
        Assert.Equal(0, g.recived);
        var hold = f.Game.CreateObject("hold").AddComponent(new HoldRelease { Held = true });
        // 30 frames are half a second of holding, long enough for several releases if there were
        // anybody to release.
        f.Frames(30);
        Assert.Equal(0, g.spawnedno);
        Assert.Equal(0, f.Game.Log.Count("spawn people"));
        Assert.True(hold.Held);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void The_level_number_comes_from_the_profile(int stored, int levelNow)
    {
        f.Prefs.SetInt("levelNow", stored);
        var g = f.Start(f.Levels(8));
        Assert.Equal(levelNow, g.levelNow);
    }

    [Fact]
    public void Holding_at_60_fps_releases_one_person_every_tenth_of_a_second_of_held_time()
    {
        var g = f.Start([f.Level(spawn: 20, quota: 10)]);
        var hold = f.Game.CreateObject("hold").AddComponent(new HoldRelease { Held = true });
        var releasedAt = new List<(int Frame, int HeldFrame)>();
        var heldFrames = 0;
        for (var frame = 1; frame <= 150; frame++)
        {
            // Set before the tick, so the frame about to run already sees the new state. Frames 1
            // to 40 and 81 to 150 make 110 held frames, which release 19 people, so the crowd of
            // 20 does not run out and cut the list short.
            hold.Held = frame <= 40 || frame > 80; // lifted for frames 41 to 80
            var before = g.spawnedno;
            f.Frames(1);
            if (hold.Held)
                heldFrames++;
            if (g.spawnedno > before)
                releasedAt.Add((frame, heldFrames));
        }

        Assert.Equal((1, 1), releasedAt[0]); // the first person goes in the first held frame
        Assert.DoesNotContain(releasedAt, r => r.Frame is > 40 and <= 80);
        // A tenth of a second at 60 fps is 6 frames, so releases fall on held frames 1, 7, 13 and
        // so on.
        var gapFrames = (int)Math.Round(gamemanager.ReleaseInterval / LevelFixture.Frame);
        for (var i = 1; i < releasedAt.Count; i++)
            Assert.Equal(gapFrames, releasedAt[i].HeldFrame - releasedAt[i - 1].HeldFrame);

        // The countdown paused while lifted and resumed where it stopped.
        var acrossPause = releasedAt.First(r => r.Frame > 80);
        var lastBefore = releasedAt.Last(r => r.Frame <= 40);
        // The last release before the pause is in frame 37, after which 3 held frames pass. The
        // other 3 follow the pause, so the next release is in frame 83.
        Assert.True(acrossPause.Frame - lastBefore.Frame >= 40 + 1);
        Assert.Equal(g.spawnedno, f.Game.Log.Count("spawn people"));
        Assert.Equal(g.spawnedno, f.Game.Log.Count("Come On...!!"));
        Assert.Equal(releasedAt.Count, g.spawnedno);
        // People go in list order, and going means that their follow behaviour is switched on.
        for (var i = 0; i < g.peopleparent.Count; i++)
            Assert.Equal(i < g.spawnedno, g.peopleparent[i].GetComponent<follow>()!.Enabled);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 45f)]
    [InlineData(0f)] // a mix of 1/240 to 1/20 s
    public void The_release_cadence_is_every_tenth_of_a_second_of_held_time_at_any_frame_time(float dt)
    {
        var g = f.Start([f.Level(spawn: 40, quota: 10)]);
        f.Game.CreateObject("hold").AddComponent(new HoldRelease { Held = true });
        // The fixed seed makes the mixed frame times the same in each run.
        var random = new Random(3);
        var held = 0.0;
        // The limit of 10 s ends the loop if releases stop coming; 40 people need about 3.9 s.
        while (g.spawnedno < 40 && held < 10.0)
        {
            var frame = dt > 0f ? dt : (1f / 240f) + ((float)random.NextDouble() * ((1f / 20f) - (1f / 240f)));
            var before = g.spawnedno;
            f.Game.Tick(frame);

            // Person k goes in the first frame that begins with k tenths of a second held: the countdown carries what
            // a frame overshoots instead of starting the next tenth afresh.
            // (A frame that begins within a float's rounding of that moment may go either way.)
            var dueAt = before * gamemanager.ReleaseInterval;
            // The > binds before the ==, so this reads: due exactly when one more person went. At
            // 1/144 s, person 1 goes in the frame that begins at 15/144 = 0.104 s and person 2 at
            // 29/144 = 0.201 s, 14 frames later, not 15, because the overshoot is carried over.
            if (Math.Abs(held - dueAt) > 2e-4)
                Assert.True(held > dueAt == (g.spawnedno == before + 1), $"after {held:F4} s held: {before} released, now {g.spawnedno}");
            // Added after the check, so held is the time at which the frame began.
            held += frame;
        }

        Assert.Equal(40, g.spawnedno);
    }

    [Fact]
    public void Once_everybody_has_gone_holding_releases_nobody_more()
    {
        var g = f.Start([f.Level(spawn: 3, quota: 2)]);
        f.Game.CreateObject("hold").AddComponent(new HoldRelease { Held = true });
        // Two seconds of holding would be enough for about 20 releases, so the crowd of 3 is what
        // stops them.
        f.Frames(120);
        Assert.Equal(3, g.spawnedno);
        Assert.Equal(3, f.Game.Log.Count("spawn people"));
    }

    [Fact]
    public void The_path_is_the_rope_as_it_hangs_now_in_the_same_list()
    {
        var g = f.Start([f.Level()]);
        var a = new Vector3(-1f, 0f, 0f);
        var b = new Vector3(0f, 0.5f, 0f);
        var c = new Vector3(1f, 0.2f, 0f);
        var d = new Vector3(2f, 1f, 0f);
        Segment(g, a, b);
        Segment(g, b, c);
        Segment(g, c, d);
        // Kept from before the first calculate, so the last assert shows that the list is refilled
        // and not replaced. Code that holds on to the list therefore sees the new path.
        var path = g.wapoints;
        g.calculate();
        // The second call must not append to the first one's points. Three segments that share
        // their ends give four points, with b and c listed once.
        g.calculate();
        Assert.Equal([a, b, c, d], g.wapoints);

        // A bar carries the middle bend up, and then the rope lets go of it: the riders' path follows both.
        var up = new Vector3(1f, 0.9f, 0f);
        g.ropeparent.Transform.GetChild(1).GameObject.GetComponent<RopeSegment>()!.SetBand(b, up);
        g.ropeparent.Transform.GetChild(2).GameObject.GetComponent<RopeSegment>()!.SetBand(up, d);
        g.calculate();
        Assert.Equal([a, b, up, d], g.wapoints);
        // Detaching the segment takes it out of the path. The two that remain run a to b and b to
        // d, which leaves three points.
        g.ropeparent.Transform.GetChild(2).SetParent(null);
        g.ropeparent.Transform.GetChild(1).GameObject.GetComponent<RopeSegment>()!.SetBand(b, d);
        g.calculate();
        Assert.Equal([a, b, d], g.wapoints);
        Assert.Same(path, g.wapoints);
    }

    [Fact]
    public void A_rope_without_segments_adds_nothing()
    {
        var g = f.Start([f.Level()]);
        g.calculate();
        Assert.Empty(g.wapoints);
    }

    [Fact]
    public void Extra_people_wait_on_their_points_outside_the_crowd()
    {
        var points = new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.4f, -0.3f, 0f), new Vector3(1f, 1f, 0f) };
        var g = f.Start([f.Level(spawn: 4, quota: 2, waitingPoints: points)]);
        var parent = g.listPointPeopleJont!.Transform;
        for (var i = 0; i < points.Length; i++)
        {
            var point = parent.GetChild(i);
            Assert.Equal(1, point.ChildCount);
            var person = point.GetChild(0);
            Assert.Equal("skinExtra0", person.Name); // skin set 0's extra-people template
            Assert.True(Vector3.Distance(point.Position, person.Position) < 1e-5f);
            // The fixture turns point i by 10 * i, so points 1 and 2 show that the person takes
            // the point's rotation as well as its place.
            Assert.Equal(point.Rotation, person.Rotation, 4);
            Assert.DoesNotContain(person.GameObject, g.peopleparent);
        }

        Assert.Equal(4, g.peopleparent.Count);
    }

    [Fact]
    public void The_anchors_are_the_level_copys_own_objects()
    {
        var template = f.Level();
        var g = f.Start([template]);
        // The root of the running level: an anchor still pointing into the template would not be
        // below it.
        var root = g.GameObject.Transform;
        Assert.True(g.startpos.Transform.IsChildOf(root));
        Assert.True(g.people.Transform.IsChildOf(root));
        Assert.True(g.ropeparent.Transform.IsChildOf(root));
        Assert.True(g.lastpos.Transform.IsChildOf(root));
        Assert.Same(landAll.instanceLandAll, g.GetComponent<landAll>());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_hint_goes_when_the_handle_reaches_the_target_on_level_1_only(int level, bool acts)
    {
        f.Prefs.SetInt("levelNow", level);
        var g = f.Start(f.Levels(3));
        g.hideTutorial();
        Assert.Equal(!acts, g.tutorial!.ActiveSelf);
        Assert.Equal(acts, g.isTutorialTouch);
        // Set by hand so that level 2 also has a raised flag: activepeople lowers it on level 1
        // and must leave it alone on level 2.
        g.isTutorialTouch = true;
        g.activepeople(0);
        Assert.Equal(!acts, g.isTutorialTouch);
    }

    [Fact]
    public void The_counter_shows_after_a_tenth_of_a_second_at_the_levels_place()
    {
        var loader = f.Scene([f.Level(spawn: 6, quota: 4)]);
        // Two frames are 0.033 s, before the counter is due; the eight after them bring the time
        // to 0.167 s, past the tenth of a second.
        f.Frames(2);
        Assert.False(loader.txtPeople.ActiveSelf);
        f.Frames(8);
        Assert.True(loader.txtPeople.ActiveSelf);
        Assert.Equal("0 / 4", loader.txtPeople.GetComponent<UIText>()!.Text);
        Assert.Equal(new Vector3(140f, 230f, 0f), loader.txtPeople.Transform.Position);
    }

    [Fact]
    public void changelayer_sorts_the_first_person_once()
    {
        var g = f.Start([f.Level(spawn: 3)]);
        // A value other than 0, so that the reset by changelayer can be seen.
        g.peopleparent[0].GetComponent<SpriteRenderer>()!.SortingOrder = 9;
        g.changelayer();
        Assert.Equal(0, g.peopleparent[0].GetComponent<SpriteRenderer>()!.SortingOrder);
        g.changelayer(); // the cursor is below the list now: nothing to sort
        Assert.All(g.peopleparent.Skip(1), p => Assert.Equal(0, p.GetComponent<SpriteRenderer>()!.SortingOrder));
    }

    private void Segment(gamemanager g, Vector3 front, Vector3 back)
    {
        // Segments become children in the order of the calls, which is the order the path is read
        // in and the index GetChild takes.
        var seg = f.Game.CreateObject("segment", g.ropeparent.Transform);
        seg.AddComponent<RopeSegment>().SetBand(front, back);
    }

    /// <summary>Stands in for the rope handle: runs the release timer and locks the level in held frames.</summary>
    private sealed class HoldRelease : Behaviour
    {
        public bool Held;

        protected internal override void Update()
        {
            if (!Held)
                return;
            // The countdown moves on only when timer is called, so skipping the call while not
            // held is what pauses it.
            gamemanager.Instance!.timer();
            gamemanager.Instance.locked = true;
        }
    }
}
