/*
 * Reports the hazards of one game as nested dictionaries of plain values, for the state dump.
 * Register hands over a callback that runs Build with the game being dumped. Build searches that
 * game afresh on each call, keeps only active behaviours and passes movers through Mover for their
 * facing; nothing is stored between calls.
 */
using System.Numerics;
using Ropeway.Boot;

namespace Ropeway.Hazards;

/// <summary>
/// The "hazards" section of the runner's state dump: live bullets, each laser's shown flag and end point, each
/// mover's position and facing, and the camera's offset from its rest.
/// </summary>
public static class HazardStateDump
{
    public static void Register() => StateDump.AddSection("hazards", static game => Build(game));

    public static void Unregister() => StateDump.RemoveSection("hazards");

    /// <summary>Bullets in flight: active objects carrying <see cref="bullet"/> or <see cref="gun1"/>.</summary>
    public static int LiveBullets(Game game)
    {
        var bullets = new List<Behaviour>();
        Collect<bullet>(game, bullets);
        Collect<gun1>(game, bullets);
        // A spent bullet is only deactivated by its turret, so the active test keeps it out: one
        // flying and two spent copies count as 1.
        return bullets.Count(b => b.IsActiveAndEnabled);
    }

    public static Dictionary<string, object?> Build(Game game)
    {
        var lasers = new List<laser>();
        game.FindBehaviours(lasers);
        var movers = new List<Behaviour>();
        Collect<movecross>(game, movers);
        Collect<movefront>(game, movers);
        Collect<patrol>(game, movers);
        Collect<rotateemeny>(game, movers);
        // Main is static, so it may hold a destroyed shake or one from another game; either is
        // treated as no camera, giving no shaking and a zero offset.
        var cam = camerashake.Main is { } shake && shake.Game == game && !shake.IsDestroyed ? shake : null;
        // Rest equals the current position while no shake runs, so the offset is then zero.
        var offset = cam != null ? cam.Transform.Position - cam.Rest : Vector3.Zero;
        return new Dictionary<string, object?>
        {
            ["bullets"] = LiveBullets(game),
            ["lasers"] = lasers.Where(l => l.IsActiveAndEnabled).Select(l => new Dictionary<string, object?>
            {
                ["name"] = l.GameObject.Name,
                ["shown"] = l.IsShown,
                ["end"] = new[] { l.EndPoint.X, l.EndPoint.Y },
            }).ToList(),
            ["movers"] = movers.Where(m => m.IsActiveAndEnabled).Select(Mover).ToList(),
            ["camera"] = new Dictionary<string, object?>
            {
                ["shaking"] = cam?.IsShaking ?? false,
                ["offset"] = new[] { offset.X, offset.Y },
            },
        };
    }

    /// <summary>
    /// FindBehaviours fills a list of the exact type, which cannot be passed as a list of
    /// Behaviour, hence the copy.
    /// </summary>
    private static void Collect<T>(Game game, List<Behaviour> into) where T : Behaviour
    {
        var found = new List<T>();
        game.FindBehaviours(found);
        into.AddRange(found);
    }

    private static Dictionary<string, object?> Mover(Behaviour m)
    {
        var t = m.Transform;
        var p = t.Position;
        // The last arm casts whatever is left to rotateemeny, so a mover type newly collected in
        // Build needs its own arm here or the dump throws. A speed of 0 reads as counterclockwise.
        var facing = m switch
        {
            movecross c => c.up ? "up" : "down",
            movefront f => f.movingright ? "normal" : "flipped",
            patrol w => w.movingright ? "normal" : "flipped",
            _ => ((rotateemeny)m).angularspeed >= 0f ? "counterclockwise" : "clockwise",
        };
        return new Dictionary<string, object?>
        {
            ["name"] = m.GameObject.Name,
            ["kind"] = m.GetType().Name,
            ["position"] = new[] { p.X, p.Y },
            ["facing"] = facing,
            ["rotation"] = new[] { t.EulerAngles.X, t.EulerAngles.Y, t.EulerAngles.Z },
        };
    }
}
