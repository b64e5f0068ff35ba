using System.Globalization;
using System.Numerics;
using Ropeway.Boot;
using Ropeway.Level;

namespace Ropeway.Tools;

/// <summary>
/// Plays trials for the difficulty table. Its entry takes and gives plain strings only, so that it can run inside a
/// load context of its own (the game's registration fields are static: one game at a time per context).
/// </summary>
public static class CurveWorker
{
    /// <summary>Frame time of a trial, as a phone at 60 frames a second.</summary>
    public const float Dt = 1f / 60f;

    /// <summary>Game seconds a trial may take before it counts as not won.</summary>
    public const float MaxSeconds = 240f;

    /// <summary>
    /// Takes jobs ("level skill seed") from <paramref name="next"/> until it gives null, and hands each played trial's
    /// encoded line to <paramref name="done"/>.
    /// </summary>
    public static void Work(string folder, Func<string?> next, Action<string> done)
    {
        while (next() is { } job)
        {
            var f = job.Split(' ');
            var level = int.Parse(f[0], CultureInfo.InvariantCulture);
            var skill = Enum.Parse<PlayerSkill>(f[1]);
            var seed = int.Parse(f[2], CultureInfo.InvariantCulture);
            done(Play(folder, level, skill, seed).Encode());
        }
    }

    /// <summary>
    /// Plays level <paramref name="level"/> (from 1) once, from a fresh profile, by the <paramref name="skill"/>
    /// player drawn from <paramref name="seed"/>. The quota is raised to everybody for the play, so the level runs
    /// until nobody more can get across; the trial compares the arrivals with the level's own quota.
    /// </summary>
    public static Trial Play(string folder, int level, PlayerSkill skill, int seed)
    {
        var profile = Path.Combine(Path.GetTempPath(), "ropeway-curve-" + Guid.NewGuid().ToString("N"));
        try
        {
            var game = GameBoot.Create(new BootOptions { Seed = seed, ProfileFolder = profile, ContentFolder = folder, StartLevel = level });
            var auto = new AutoPlayer(game, seed) { OneLevel = true, Retries = 0, Skill = skill, LevelTimeLimit = MaxSeconds };
            gamemanager? state = null;
            int quota = 0, crowd = 0, waiting = 0;
            var timed = false;
            var teaches = false;
            var segments = 0;
            string[]? wrap = null;
            var wrapped = new List<string>();
            int two = 0, three = 0;
            var frames = (int)(MaxSeconds / Dt);
            for (var n = 0; n < frames && !auto.Finished; n++)
            {
                auto.BeforeFrame();
                game.Tick(Dt);
                game.Audio.Drain(null);
                if (state == null && gamemanager.Instance is { IsDestroyed: false } g && g.Game == game && g.peopleparent.Count == g.spawnpeople)
                {
                    state = g;
                    quota = g.peopletofinish;
                    crowd = g.spawnpeople;
                    waiting = g.isJointPeople && g.listPointPeopleJont != null ? g.listPointPeopleJont.Transform.ChildCount : 0;
                    var solution = g.GetComponent<LevelSolution>() ?? g.GameObject.GetComponentInChildren<LevelSolution>();
                    timed = solution != null && solution.Timed;
                    wrap = solution?.wrap?.Select(o => PathFrom(g.GameObject, o)).ToArray();
                    teaches = g.GetComponent<LevelHint>() != null;
                    if ((g.GetComponent<LevelStars>() ?? g.GameObject.GetComponentInChildren<LevelStars>()) is { } stars)
                        (two, three) = (stars.two, stars.three);
                    g.peopletofinish = crowd + waiting;
                }

                // The rope as it hangs once the handle is on the hook (it stays put while people ride).
                if (state != null && !state.IsDestroyed && state.ropeparent != null && game.Find("handle") is { } handle && game.Find("hook") is { } hook
                    && Vector3.Distance(handle.Transform.Position, hook.Transform.Position) < 0.02f
                    && state.ropeparent.Transform.ChildCount > segments)
                {
                    segments = state.ropeparent.Transform.ChildCount;
                    Bends(game, state, wrapped);
                }
            }

            if (state == null)
                return new Trial(level, skill, seed, 0, 0, 0, 0, false, 0, 0, 0, auto.Failure ?? "the level never started");
            var failure = auto.Failure;
            if (failure == null && auto.Results.Count == 0)
                failure = "no result in " + MaxSeconds.ToString(CultureInfo.InvariantCulture) + " game seconds";
            // A lost level is a result here, not a failure: the arrivals tell how it went.
            if (failure != null && auto.Results.Count > 0)
                failure = null;
            return new Trial(level, skill, seed, state.reachedpeople.Count, quota, crowd, waiting, timed, segments, two, three, failure) { Wrap = wrap, Wrapped = wrapped, Teaches = teaches };
        }
        finally
        {
            try
            {
                if (Directory.Exists(profile))
                    Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>How near a bend of the rope an obstacle's shape must come to count as the one it wraps round.</summary>
    public const float BendReach = 0.08f;

    // The obstacles the rope bends round: the solid colliders at each joint between two of its segments.
    private static void Bends(Game game, gamemanager state, List<string> into)
    {
        into.Clear();
        var near = new List<Collider>();
        var segments = state.ropeparent.Transform;
        for (var k = 0; k + 1 < segments.ChildCount; k++)
        {
            if (segments.GetChild(k).GameObject.GetComponent<RopeSegment>() is not { } piece)
                continue;
            near.Clear();
            game.Physics.OverlapCircle(new Vector2(piece.BackBandPoint.X, piece.BackBandPoint.Y), BendReach, near, TriggerQuery.Ignore);
            foreach (var c in near)
            {
                if (IsPerson(c.GameObject))
                    continue;
                var name = PathFrom(state.GameObject, c.GameObject);
                if (!into.Contains(name))
                    into.Add(name);
            }
        }
    }

    // Riders hang on the rope and people wait beside it: the rope never wraps round them.
    private static bool IsPerson(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.Tag == "people")
                return true;
        }

        return false;
    }

    // The object's path from the level's root ("wall", "bar/end"), as a level file names it.
    private static string PathFrom(GameObject root, GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null && t != root.Transform; t = t.Parent)
            names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }
}
