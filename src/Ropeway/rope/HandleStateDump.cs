using Ropeway.Boot;
using Ropeway.Level;

namespace Ropeway.Rope;

/// <summary>
/// The "handle" section of the run's state: whether the handle is fixed and over the target, where it is, how many
/// segments the rope has (children of the rope parent) and the rope's colour as [r, g, b, a]. Null without a level.
/// </summary>
public static class HandleStateDump
{
    public static void Register() => StateDump.AddSection("handle", Build);

    public static void Unregister() => StateDump.RemoveSection("handle");

    private static object? Build(Game game)
    {
        var handles = new List<playerscript>();
        game.FindBehaviours(handles);
        var handle = handles.Find(static h => !h.IsDestroyed && !h.GameObject.IsDestroyPending);
        if (handle == null)
            return null;
        var gm = gamemanager.Instance;
        var segments = gm != null && !gm.IsDestroyed && gm.Game == game && gm.ropeparent != null
            ? gm.ropeparent.Transform.ChildCount
            : 0;
        var mesh = handle.rope?.GetComponent<MeshRenderer>();
        var c = mesh?.MaterialColor ?? Color.Clear;
        var p = handle.Transform.Position;
        return new Dictionary<string, object?>
        {
            ["reached"] = handle.reached,
            ["go"] = handle.go,
            ["x"] = p.X,
            ["y"] = p.Y,
            ["segments"] = segments,
            ["color"] = new[] { c.R, c.G, c.B, c.A },
        };
    }
}
