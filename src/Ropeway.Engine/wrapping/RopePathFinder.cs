namespace Ropeway.Engine.Wrapping;

/// <summary>
/// Shortest way between two points that stays out of every obstacle's core, bending only at hull corners that no
/// other obstacle covers (A* over the corners, each leg checked when it is first tried). The rope falls back on it
/// when neither taut route round a crossed group of obstacles is clear, as when an end lies in a pocket between
/// overlapping obstacles.
/// </summary>
internal sealed class RopePathFinder(RopeObstacleSet obstacles)
{
    /// <summary>Corners the search considers at most (the nearest to the two points are kept).</summary>
    public const int MaxNodes = 384;

    private readonly List<RopeObstacle> near = [];
    private Vec2D[] pos = new Vec2D[64];
    private RopeObstacle?[] owner = new RopeObstacle?[64];
    private int[] vertex = new int[64];
    private double[] cost = new double[64];
    private int[] parent = new int[64];
    private byte[] state = new byte[64];
    private int[] path = new int[16];

    /// <summary>Corners the last search considered.</summary>
    public int Nodes { get; private set; }

    /// <summary>Corners of the last path found, from the first point's end.</summary>
    public int Count { get; private set; }

    public RopeObstacle Obstacle(int i) => owner[path[i]]!;

    public int Vertex(int i) => vertex[path[i]];

    public Vec2D Position(int i) => pos[path[i]];

    /// <summary>Finds the path from <paramref name="a"/> to <paramref name="b"/>; false when none exists.</summary>
    public bool Find(Vec2D a, Vec2D b)
    {
        Count = 0;
        var n = 0;
        for (var k = 0; k < obstacles.Count; k++)
        {
            var o = obstacles[k];
            var h = o.Hull;
            for (var i = 0; i < h.Length && n < MaxNodes; i++)
            {
                if (obstacles.InsideAnyCore(h[i], o))
                    continue;
                Grow(n + 3);
                pos[n] = h[i];
                owner[n] = o;
                vertex[n] = i;
                n++;
            }
        }

        Nodes = n;
        var goal = n;
        var start = n + 1;
        Grow(n + 2);
        pos[goal] = b;
        pos[start] = a;
        owner[goal] = owner[start] = null;
        for (var i = 0; i < n + 2; i++)
        {
            cost[i] = double.PositiveInfinity;
            parent[i] = -1;
            state[i] = 0; // 0 unseen, 1 open, 2 closed
        }

        cost[start] = 0;
        state[start] = 1;
        while (true)
        {
            var u = -1;
            var best = double.PositiveInfinity;
            for (var i = 0; i < n + 2; i++)
            {
                if (state[i] != 1)
                    continue;
                var f = cost[i] + Vec2D.Distance(pos[i], b);
                if (f < best)
                {
                    best = f;
                    u = i;
                }
            }

            if (u < 0)
                return false;
            if (u == goal)
                break;
            state[u] = 2;
            for (var v = 0; v <= goal; v++)
            {
                if (state[v] == 2 || v == u)
                    continue;
                var c = cost[u] + Vec2D.Distance(pos[u], pos[v]);
                if (c >= cost[v] || !Free(pos[u], pos[v]))
                    continue;
                cost[v] = c;
                parent[v] = u;
                state[v] = 1;
            }
        }

        var m = 0;
        for (var p = parent[goal]; p != start; p = parent[p])
            m++;
        if (path.Length < m)
            Array.Resize(ref path, m * 2);
        Count = m;
        for (var p = parent[goal]; p != start; p = parent[p])
            path[--m] = p;
        return true;
    }

    /// <summary>
    /// The segment enters no obstacle's core (an obstacle whose core holds one of its ends does not count: the
    /// segment could not help entering it).
    /// </summary>
    public bool Free(Vec2D p, Vec2D q)
    {
        obstacles.Query(Math.Min(p.X, q.X), Math.Min(p.Y, q.Y), Math.Max(p.X, q.X), Math.Max(p.Y, q.Y), near);
        foreach (var o in near)
        {
            if (RopeGeometry.ClipSegment(p, q, o.Core, out _, out _)
                && !RopeGeometry.ContainsPoint(o.Core, p) && !RopeGeometry.ContainsPoint(o.Core, q))
                return false;
        }

        return true;
    }

    private void Grow(int size)
    {
        if (pos.Length >= size)
            return;
        var cap = Math.Max(size, pos.Length * 2);
        Array.Resize(ref pos, cap);
        Array.Resize(ref owner, cap);
        Array.Resize(ref vertex, cap);
        Array.Resize(ref cost, cap);
        Array.Resize(ref parent, cap);
        Array.Resize(ref state, cap);
    }
}
