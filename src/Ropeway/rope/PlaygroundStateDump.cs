using Ropeway.Boot;

namespace Ropeway.Rope;

/// <summary>
/// The "playground" section of the run's state: the page shown; the node rope's node count and line vertex count and
/// the holder's position; the runner's position, velocity and ground test; the path's point and segment counts.
/// Null outside the playground.
/// </summary>
public static class PlaygroundStateDump
{
    public static void Register() => StateDump.AddSection("playground", Build);

    public static void Unregister() => StateDump.RemoveSection("playground");

    private static object? Build(Game game)
    {
        var controls = new List<PlaygroundControl>();
        game.FindBehaviours(controls);
        var control = controls.Find(static c => !c.IsDestroyed && !c.GameObject.IsDestroyPending);
        if (control == null)
            return null;
        var rope = control.rope;
        var holder = rope.player?.Transform.Position ?? rope.Transform.Position;
        var runner = control.runner;
        var at = runner.Transform.Position;
        var v = runner.GetComponent<Rigidbody>()?.Velocity ?? default;
        var path = control.pathOwner.Path;
        return new Dictionary<string, object?>
        {
            ["page"] = control.Page >= 0 ? PlaygroundControl.PageNames[control.Page] : null,
            ["nodes"] = rope.nodes.Count,
            ["vertices"] = rope.lr?.PositionCount ?? 0,
            ["holder"] = new Dictionary<string, float> { ["x"] = holder.X, ["y"] = holder.Y },
            ["character"] = new Dictionary<string, object>
            {
                ["x"] = at.X,
                ["y"] = at.Y,
                ["vx"] = v.X,
                ["vy"] = v.Y,
                ["groundCheck"] = runner.groundCheck,
            },
            ["pathPoints"] = path?.numpoints ?? 0,
            ["pathSegments"] = path?.numsegment ?? 0,
        };
    }
}
