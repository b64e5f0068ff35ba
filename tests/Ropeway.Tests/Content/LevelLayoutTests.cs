/*
 * Measures the shipped levels in world units and collects every breach as a line of text, so that
 * one run lists them all. Pictures, ColliderBox, CounterRect and WorldRect turn sprites, colliders
 * and widgets into axis-aligned boxes that are compared for overlap, and SegmentHitsBox does the
 * same for beams and rope legs. Tests that need a running level store its number in the prefs and
 * restart the game on the same profile; the comparison of layouts only loads the content. Two
 * tests check the measuring helpers themselves.
 */
using System.Numerics;
using Ropeway.Level;

namespace Ropeway.Tests.Content;

/// <summary>
/// The shipped levels as a player sees them: everything of a level stands on the portrait screen, clear of the title,
/// the gem counter and the corner buttons, and no two levels are laid out alike.
/// </summary>
[Collection("Game")]
public sealed class LevelLayoutTests
{
    // Canvas pixels per world unit with the camera at rest (960 pixels over 10 units).
    private const float Ppu = Camera.ReferenceHeight / 10f;

    /// <summary>
    /// Widgets looked up by name; a name that is not found throws, so a renamed button cannot slip
    /// out of the check.
    /// </summary>
    private static readonly string[] Chrome = ["txtLevels", "gems", "btnSetting", "btnSkins", "btnSkip"];

    [Fact]
    public void Every_level_fits_the_screen_with_the_buttons_clear()
    {
        using var shipped = new ShippedGame();
        var game = shipped.Game;
        game.Tick(ShippedGame.Dt);
        var buttons = Chrome.Select(n => (Name: n, Rect: WorldRect(game.Ui.FindWidget(n) ?? throw new InvalidOperationException(n)))).ToList();
        // Half the screen in world units, with the origin in its middle: vertically 960 / 2 / 96 =
        // 5.
        var half = new Vector2(Camera.ReferenceWidth, Camera.ReferenceHeight) / 2f / Ppu;
        var faults = new List<string>();
        foreach (var level in LoadGameLevels.instanceLevels!.gameLevels)
        {
            foreach (var (path, min, max) in Pictures(level))
            {
                // The sides allow an overhang of 0.02, the top and bottom none.
                if (min.X < -half.X - 0.02f || max.X > half.X + 0.02f || min.Y < -half.Y || max.Y > half.Y)
                    faults.Add($"{level.Name}: \"{path}\" leaves the screen");
                foreach (var (name, rect) in buttons)
                {
                    // Two boxes overlap when they do so on both axes. The comparisons are strict,
                    // so boxes that merely share an edge pass.
                    if (min.X < rect.Max.X && max.X > rect.Min.X && min.Y < rect.Max.Y && max.Y > rect.Min.Y)
                        faults.Add($"{level.Name}: \"{path}\" is under {name}");
                }
            }

            var solution = level.GetComponent<LevelSolution>()!;
            // Takes the points of both ways; for a level with one way altPath is empty and adds
            // nothing.
            foreach (var p in solution.path.Concat(solution.altPath))
            {
                foreach (var (name, rect) in buttons)
                {
                    if (p.X > rect.Min.X && p.X < rect.Max.X && p.Y > rect.Min.Y && p.Y < rect.Max.Y)
                        faults.Add($"{level.Name}: the solution drags over {name}");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The arrivals counter must be readable and hide nothing that matters: it keeps clear of every laser beam, every
    // hazard's and obstacle's collider and every leg of the rope's route the solution drags along.
    [Fact]
    public void The_arrivals_counter_is_clear_of_beams_hazards_and_the_route()
    {
        using var shipped = new ShippedGame();
        var count = GameContent.LevelFiles(RepoContent.Folder).Length;
        var faults = new List<string>();
        var route = new List<Vector2>();
        for (var n = 1; n <= count; n++)
        {
            // The level number travels through the profile: it is stored in the running game's
            // prefs, and Restart boots a new game that reads it back. Restart also replaces
            // shipped.Game, so the next round writes to the current game's prefs.
            shipped.Game.Prefs!.SetInt(Ropeway.Profile.StoredKeys.LevelNow, n);
            var game = shipped.Restart();
            // Twelve frames, 0.2 s, let the level start before its beams, colliders and counter
            // are measured.
            for (var f = 0; f < 12; f++)
                game.Tick(ShippedGame.Dt);
            var manager = gamemanager.Instance!;
            var level = manager.GameObject;
            var (min, max) = CounterRect(game, manager);
            CounterFaults(game, n, level, min, max, faults);
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Adds a line to faults for each thing the counter's box covers in the running level n; it
    /// asserts nothing itself, so the caller can go on to the next level.
    /// </summary>
    private static void CounterFaults(Game game, int n, GameObject level, Vector2 min, Vector2 max, List<string> faults)
    {
        var route = new List<Vector2>();
        {
            var beams = new List<Ropeway.Hazards.laser>();
            level.GetComponentsInChildren(beams);
            foreach (var beam in beams)
            {
                var end = beam.laserpos!.Transform.Position;
                // The beam's glow is drawn wider than its line; the counter keeps clear of the glow too.
                var look = beam.GetComponent<LineRenderer>();
                var glow = new Vector2(look == null ? 0f : MathF.Max(look.Width, look.GlowWidth) / 2f);
                if (SegmentHitsBox(Flat(beam.Transform.Position), Flat(end), min - glow, max + glow))
                    faults.Add($"level {n}: the counter covers the beam of \"{LevelCheck.PathOf(level, beam.GameObject)}\"");
            }

            var colliders = new List<Collider>();
            level.GetComponentsInChildren(colliders);
            foreach (var c in colliders)
            {
                // Colliders with no hazard or obstacle among themselves and their parents, such as
                // plain platforms, may lie behind the counter.
                if (HazardOrObstacle(c.GameObject) is not { } owner)
                    continue;
                var (cMin, cMax) = ColliderBox(c);
                if (min.X < cMax.X && max.X > cMin.X && min.Y < cMax.Y && max.Y > cMin.Y)
                    faults.Add($"level {n}: the counter covers \"{LevelCheck.PathOf(level, c.GameObject)}\" ({owner.Tag})");
            }

            // Both ways where a level has two.
            var solution = level.GetComponent<LevelSolution>()!;
            for (var way = 0; way < (solution.altPath.Length > 0 ? 2 : 1); way++)
            {
                // The list is reused for both ways. A route runs from the rope's handle through
                // the solution's points to the hook.
                route.Clear();
                route.Add(Flat(game.Find("handle")!.Transform.Position));
                solution.WorldPath(route, way);
                route.Add(Flat(level.Transform.Find("target/hook")!.Position));
                // Consecutive points form the legs, so a route of n points has n - 1 of them; the
                // message counts them from 1.
                for (var i = 0; i + 1 < route.Count; i++)
                {
                    if (SegmentHitsBox(route[i], route[i + 1], min, max))
                        faults.Add($"level {n}: the counter covers leg {i + 1} of the rope's {(way == 0 ? "" : "second ")}route, {route[i]} to {route[i + 1]}");
                }
            }
        }
    }

    [Fact]
    public void A_segment_meets_a_box_it_crosses_but_not_one_it_passes()
    {
        var (min, max) = (new Vector2(-1f, -0.5f), new Vector2(1f, 0.5f));
        // Five cases: a diagonal through the box, a segment wholly inside, one passing above, one
        // passing to the right, and one that heads for the box but stops short of it.
        Assert.True(SegmentHitsBox(new Vector2(-3f, -2f), new Vector2(3f, 2f), min, max));
        Assert.True(SegmentHitsBox(new Vector2(0f, 0f), new Vector2(0.1f, 0.1f), min, max));
        Assert.False(SegmentHitsBox(new Vector2(-3f, 1f), new Vector2(3f, 1f), min, max));
        Assert.False(SegmentHitsBox(new Vector2(2f, -2f), new Vector2(2f, 2f), min, max));
        Assert.False(SegmentHitsBox(new Vector2(-3f, 0f), new Vector2(-1.5f, 0f), min, max));
    }

    // Nobody waits in a hazard's way: a level left alone for 15 s kills nobody, crowd or people waiting on the route.
    [Fact]
    public void A_level_left_alone_kills_nobody()
    {
        using var shipped = new ShippedGame();
        var count = GameContent.LevelFiles(RepoContent.Folder).Length;
        var faults = new List<string>();
        for (var n = 1; n <= count; n++)
        {
            shipped.Game.Prefs!.SetInt(Ropeway.Profile.StoredKeys.LevelNow, n);
            var game = shipped.Restart();
            // 60 ticks a second for 15 seconds, with no input given.
            for (var f = 0; f < 60 * 15; f++)
                game.Tick(ShippedGame.Dt);
            var level = gamemanager.Instance!;
            var deaths = game.Log.Tail().Count(l => l == "killed...");
            // The level number is checked too: had the game started or moved on to another level,
            // the other counts would say nothing about level n.
            if (level.levelNow != n || deaths > 0 || level.recived != level.spawnpeople)
                faults.Add($"level {n}: {deaths} killed, {level.recived} of {level.spawnpeople} left");
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void No_two_levels_are_laid_out_alike()
    {
        var levels = GameContent.Load(new Game(), RepoContent.Folder).Levels;
        var layouts = levels.Select(Layout).ToArray();
        for (var a = 0; a < levels.Length; a++)
        {
            // One object moved by 0.3 or more is unmatched in both directions and so gives 2,
            // enough to tell levels apart. One object merely added gives 1, which is not.
            for (var b = a + 1; b < levels.Length; b++)
                Assert.True(Differences(layouts[a], layouts[b]) >= 2, $"{levels[a].Name} and {levels[b].Name} are laid out alike");
        }
    }

    /// <summary>
    /// Guards the comparison above: if Differences found some even between equal layouts, that test
    /// would pass whatever the levels looked like.
    /// </summary>
    [Fact]
    public void Two_copies_of_a_level_count_as_alike()
    {
        var level = GameContent.Load(new Game(), RepoContent.Folder).Levels[^1];
        Assert.Equal(0, Differences(Layout(level), Layout(level)));
    }

    // What shapes a level: the start, the target and every solid or deadly object, by kind and place.
    private static List<(string Kind, Vector2 At)> Layout(GameObject level)
    {
        var list = new List<(string, Vector2)>();
        void Walk(GameObject go)
        {
            var c = go.GetComponent<Collider>();
            var sprite = go.GetComponent<SpriteRenderer>()?.Sprite;
            // Solid colliders count whatever their tag, triggers only with one of these three
            // tags, and an object without a sprite is left out. The kind is the sprite's name up
            // to the first colon plus the tag, so "rock:2" tagged "enemy" would become
            // "rock/enemy".
            if (c != null && sprite != null && (!c.IsTrigger || go.Tag is "enemy" or "bomb" or "Player"))
                list.Add((sprite.Name.Split(':')[0] + "/" + go.Tag, new Vector2(go.Transform.Position.X, go.Transform.Position.Y)));
            // Children are visited even when their parent was not counted.
            foreach (var child in go.Transform.Children)
                Walk(child.GameObject);
        }

        Walk(level);
        return list;
    }

    // Objects of one layout with no object of the same kind within 0.3 in the other, counted both ways.
    private static int Differences(List<(string Kind, Vector2 At)> a, List<(string Kind, Vector2 At)> b)
    {
        // Counts the objects of x without a counterpart in y. Counterparts are not used up, so two
        // objects close together may match the same one.
        static int Unmatched(List<(string Kind, Vector2 At)> x, List<(string Kind, Vector2 At)> y) =>
            x.Count(p => !y.Any(q => q.Kind == p.Kind && Vector2.Distance(p.At, q.At) < 0.3f));
        return Unmatched(a, b) + Unmatched(b, a);
    }

    // Every picture of the level at its start, as a world box.
    private static IEnumerable<(string Path, Vector2 Min, Vector2 Max)> Pictures(GameObject level)
    {
        var stack = new Stack<GameObject>([level]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            foreach (var child in go.Transform.Children)
                stack.Push(child.GameObject);
            // The children are already on the stack at this point, so skipping an object without a
            // sprite, or one switched off, does not skip what hangs below it.
            if (go.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } || !go.ActiveSelf)
                continue;
            var m = go.Transform.Position;
            var s = go.Transform.LossyScale;
            var rot = go.Transform.Rotation * MathF.PI / 180f;
            // Half the size of the upright box around a turned sprite: each side adds its
            // projection on each axis. A 2 by 1 sprite turned by 90 degrees gives half extents of
            // 0.5 and 1. Abs keeps mirrored sprites, with negative scale, from giving a negative
            // size.
            var ext = new Vector2(
                (MathF.Abs(MathF.Cos(rot)) * sprite.Size.X * MathF.Abs(s.X) / 2f) + (MathF.Abs(MathF.Sin(rot)) * sprite.Size.Y * MathF.Abs(s.Y) / 2f),
                (MathF.Abs(MathF.Sin(rot)) * sprite.Size.X * MathF.Abs(s.X) / 2f) + (MathF.Abs(MathF.Cos(rot)) * sprite.Size.Y * MathF.Abs(s.Y) / 2f));
            var c = new Vector2(m.X, m.Y);
            yield return (LevelCheck.PathOf(level, go), c - ext, c + ext);
        }
    }

    // Room kept around the counter's text, world units.
    private const float CounterMargin = 0.08f;

    // The counter's text at its widest ("50 / 40": every arrival in, quota shown) as a world box with the margin.
    // Glyph advances are a generous measure of the bundled font: digits 0.6 em, the slash 0.4 em, spaces 0.3 em.
    private static (Vector2 Min, Vector2 Max) CounterRect(Game game, gamemanager manager)
    {
        // The cast makes a widget of another type fail in the same way as a missing one.
        var text = game.Ui.FindWidget("txtPeople") as UIText ?? throw new InvalidOperationException("txtPeople");
        Assert.True(text.GameObject.ActiveSelf, "the counter is shown");
        var widest = manager.spawnpeople.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / "
            + manager.peopletofinish.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // For "50 / 40" this is four digits, a slash and two spaces: 2.4 + 0.4 + 0.6 = 3.4 em.
        var em = widest.Sum(ch => ch switch { ' ' => 0.3f, '/' => 0.4f, _ => 0.6f });
        var scale = text.Transform.LossyScale;
        // Ems times font size gives canvas pixels, and dividing by Ppu gives world units. At size
        // 30 and scale 1, 3.4 em is 102 pixels, or about 1.06 units, half of it on either side of
        // the centre.
        var half = new Vector2(em * text.FontSize * MathF.Abs(scale.X), text.FontSize * MathF.Abs(scale.Y)) / 2f / Ppu;
        var c = text.CanvasPosition / Ppu;
        var grow = new Vector2(CounterMargin);
        return (c - half - grow, c + half + grow);
    }

    /// <summary>
    /// Walks from the object up through its parents and returns the nearest one tagged as a hazard
    /// or obstacle, or null. Colliders often sit on untagged children, so the object's own tag is
    /// not enough.
    /// </summary>
    private static GameObject? HazardOrObstacle(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.Tag is "enemy" or "bomb" or "obstacles")
                return t.GameObject;
        }

        return null;
    }

    // A collider's world bounds at the level's start.
    private static (Vector2 Min, Vector2 Max) ColliderBox(Collider c)
    {
        var t = c.Transform;
        // Takes all four corners of a box, since under rotation any of them can become the
        // outermost. For other shapes the centre stands in, and a circle's radius is added further
        // down.
        Vector2[] local = c switch
        {
            BoxCollider b => [b.Offset - (b.Size / 2f), b.Offset + (b.Size / 2f), b.Offset + new Vector2(b.Size.X, -b.Size.Y) / 2f, b.Offset + new Vector2(-b.Size.X, b.Size.Y) / 2f],
            PolygonCollider p => [.. p.Points.Select(q => q + p.Offset)],
            _ => [c.Offset],
        };
        // Starting from an inverted box makes the first point set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in local)
        {
            var w = Flat(t.TransformPoint(new Vector3(q, 0f)));
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }

        if (c is CircleCollider circle)
        {
            var s = t.LossyScale;
            // The larger of the two scales is used, and the radius is added after the transform
            // because turning a circle does not change its bounds.
            var r = new Vector2(circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
            (min, max) = (min - r, max + r);
        }

        return (min, max);
    }

    // Whether the segment a-b meets the box (slab clipping).
    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        // The part of the segment still inside the box, as fractions of its length. Each axis
        // narrows it, and the segment misses once nothing is left. From (-3, -2) to (3, 2) against
        // a box of ±1 by ±0.5, x leaves 0.33 to 0.67 and y narrows that to 0.375 to 0.625: a hit.
        var (t0, t1) = (0f, 1f);
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var (p, dp, lo, hi) = axis == 0 ? (a.X, d.X, min.X, max.X) : (a.Y, d.Y, min.Y, max.Y);
            // A segment parallel to this axis' sides would divide by zero. It either lies between
            // them for its whole length, and the axis cuts nothing, or misses altogether.
            if (MathF.Abs(dp) < 1e-9f)
            {
                if (p < lo || p > hi)
                    return false;
                continue;
            }

            var (u, v) = ((lo - p) / dp, (hi - p) / dp);
            // A segment running in the negative direction meets the far side first, so entry and
            // exit are swapped.
            if (u > v)
                (u, v) = (v, u);
            t0 = MathF.Max(t0, u);
            t1 = MathF.Min(t1, v);
            // Also catches a segment that stops short: from x = -3 to -1.5 the box at -1 is
            // entered at 2 / 1.5 = 1.33, beyond the end at 1.
            if (t0 > t1)
                return false;
        }

        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Converts a widget's centre and size from canvas pixels to world units. A widget of 96 by 48
    /// centred at (0, -432) covers x from -0.5 to 0.5 and y from -4.75 to -4.25.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) WorldRect(Widget w)
    {
        var c = w.CanvasPosition / Ppu;
        var h = new Vector2(w.Width, w.Height) / 2f / Ppu;
        return (c - h, c + h);
    }
}
