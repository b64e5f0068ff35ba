/*
 * Searches a grid over the playing area for a free way from just above the crowd to the hook, once
 * for each level file. Solids collects the non-trigger colliders, Blocked tells whether a point is
 * too close to one of them, and Reachable floods outward from the start through cells that are not
 * blocked. The levels are loaded as content without booting the game, so they are judged as they
 * are at rest.
 */
using System.Numerics;
using Ropeway.Level;

namespace Ropeway.Tests.Content;

/// <summary>
/// Every shipped level leaves a way for the rope: the free space above the crowd reaches the hook around every
/// solid collider (obstacles, platforms, ledges), with room for the rope and a rider on either side.
/// </summary>
public sealed class LevelRouteTests
{
    private const float Cell = 0.05f;
    /// <summary>
    /// Solids are treated as this much larger on every side, so a gap has to be wider than about
    /// 0.24 to let the search through.
    /// </summary>
    private const float Clearance = 0.12f;
    /// <summary>
    /// The search never leaves this window, so a way that exists only outside it does not count.
    /// </summary>
    private static readonly Vector2 Min = new(-2.8f, -4.2f);
    private static readonly Vector2 Max = new(2.8f, 3.9f); // below the title, above the buttons

    /// <summary>
    /// Yields one test case per level file, in ordinal order so the list is the same on every
    /// platform. The file name without its extension must equal the level's name, by which the test
    /// looks it up.
    /// </summary>
    public static TheoryData<string> LevelNames()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(RepoContent.Folder, "levels"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_crowd_can_reach_the_hook(string name)
    {
        var content = GameContent.Load(new Game(), RepoContent.Folder);
        var level = content.Levels.Single(l => l.Name == name);
        var land = level.GetComponent<landAll>()!;
        var from = Flat(land.startPosLand.Transform.Position) + new Vector2(0.5f, 0.35f);
        var to = Flat(level.Transform.Find("target/hook")!.Position);
        var blocked = Solids(level).ToList();
        // Both ends are checked beforehand because Reachable does not test the start cell and
        // accepts arriving next to the goal.
        Assert.False(Blocked(blocked, from), $"{name}: the space above the crowd is blocked");
        Assert.False(Blocked(blocked, to), $"{name}: the hook is inside a solid");
        Assert.True(Reachable(blocked, from, to), $"{name}: no way for the rope from the crowd to the hook");
    }

    [Fact]
    public void A_level_walled_off_has_no_way()
    {
        var game = new Game();
        var wall = game.CreateTemplate("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 0f);
        // The wall is 20 high and so spans the whole search window, leaving no way round. The same
        // ends connect once it is gone, so it is the wall that stops the search.
        wall.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 20f) });
        Assert.False(Reachable([wall.GetComponent<Collider>()!], new Vector2(-1.5f, 0f), new Vector2(1.5f, 0f)));
        Assert.True(Reachable([], new Vector2(-1.5f, 0f), new Vector2(1.5f, 0f)));
    }

    private static IEnumerable<Collider> Solids(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is Collider { IsTrigger: false } col)
                yield return col;
        }

        foreach (var child in go.Transform.Children)
        {
            foreach (var c in Solids(child.GameObject))
                yield return c;
        }
    }

    private static bool Blocked(List<Collider> solids, Vector2 p)
    {
        foreach (var c in solids)
        {
            // Works in the collider's own space, where a turned or scaled box is upright again.
            var local = c.Transform.InverseTransformPoint(new Vector3(p, 0f));
            var scale = c.Transform.LossyScale;
            // The clearance is a world length, so it is divided by the scale: at scale 2 it
            // becomes 0.06 local units. The lower limit avoids dividing by zero.
            var grow = Clearance / MathF.Max(MathF.Abs(scale.X), 1e-3f);
            switch (c)
            {
                case BoxCollider box:
                    // How far the point lies outside the box on each axis, negative when within.
                    // For a box 0.4 wide, a point 0.3 from its centre gives 0.1, under the
                    // clearance of 0.12, and is blocked; at 0.35 it gives 0.15 and is free.
                    var d = Vector2.Abs(Flat(local) - box.Offset) - (box.Size / 2f);
                    if (d.X < grow && d.Y < grow)
                        return true;
                    break;
                case CircleCollider circle:
                    if (Vector2.Distance(Flat(local), circle.Offset) < circle.Radius + grow)
                        return true;
                    break;
            }
        }

        return false;
    }

    private static bool Reachable(List<Collider> solids, Vector2 from, Vector2 to)
    {
        // The extra one counts the cells on both edges, which makes the grid about 113 by 163.
        var w = (int)((Max.X - Min.X) / Cell) + 1;
        var h = (int)((Max.Y - Min.Y) / Cell) + 1;
        (int X, int Y) CellOf(Vector2 p) => ((int)MathF.Round((p.X - Min.X) / Cell), (int)MathF.Round((p.Y - Min.Y) / Cell));
        var seen = new bool[w, h];
        var queue = new Queue<(int X, int Y)>();
        var start = CellOf(from);
        var goal = CellOf(to);
        queue.Enqueue(start);
        // Both ends must lie within the window, as a start outside it would index past the array.
        seen[start.X, start.Y] = true;
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            // Being one cell away, diagonals included, is close enough, which absorbs the rounding
            // of the goal to a cell.
            if (Math.Abs(x - goal.X) <= 1 && Math.Abs(y - goal.Y) <= 1)
                return true;
            // Steps go in four directions only, so the way cannot slip diagonally between two
            // blocked cells that touch at a corner.
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var (nx, ny) = (x + dx, y + dy);
                if (nx < 0 || ny < 0 || nx >= w || ny >= h || seen[nx, ny])
                    continue;
                // Marked before the test, so a blocked cell is measured against the solids once
                // and not again from each neighbour.
                seen[nx, ny] = true;
                if (!Blocked(solids, new Vector2(Min.X + (nx * Cell), Min.Y + (ny * Cell))))
                    queue.Enqueue((nx, ny));
            }
        }

        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
