using System.Numerics;

namespace Ropeway.Desktop.Input;

/// <summary>
/// Plays an input script into a game, one frame at a time: <see cref="BeforeFrame"/> sets the pointer for the
/// coming frame, <see cref="AfterFrame"/> counts it. World points go through the main camera and clicks through
/// the user interface's own mapping, so a script presses exactly what a player's finger at that place would.
/// </summary>
public sealed class ScriptPlayer(InputScript script)
{
    private int index;
    private int framesLeft;
    private bool begun;
    private bool clockStarted;

    public InputScript Script { get; } = script;

    public bool Finished => index >= Script.Commands.Count;

    public bool PointerDown { get; private set; }

    /// <summary>Pointer position in playfield pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerScreen { get; private set; }

    /// <summary>The frame time a recording gives the coming frame, or null (the host's own).</summary>
    public float? FrameTime { get; private set; }

    /// <summary>
    /// Starts the next command if needed and hands the pointer to the game for the coming frame. Returns false
    /// when the script has ended (the pointer stays as it was left). On the loading screen (for a script without
    /// <c>start loading</c>) the pointer stays up and the script does not count the frame.
    /// </summary>
    public bool BeforeFrame(Game game)
    {
        // The clock starts with the first frame after the loading screen unless the script starts at the loading screen.
        if (!clockStarted)
        {
            if (!Script.StartsAtLoading && !Script.IsRecording && game.Scenes.UpcomingScene == Boot.GameBoot.LoadingScene)
            {
                game.Input.SetPointer(false, PointerScreen);
                return true;
            }

            clockStarted = true;
        }

        while (!begun)
        {
            if (Finished)
                return false;
            Begin(Script.Commands[index], game);
            if (framesLeft > 0)
                begun = true;
            else
                index++;
        }

        var cmd = Script.Commands[index];
        if (cmd.Kind == ScriptCommandKind.Click && framesLeft == 1)
            PointerDown = false; // the second frame of a click lifts at the same place
        game.Input.SetPointer(PointerDown, PointerScreen);
        return true;
    }

    /// <summary>Counts the frame that just ran.</summary>
    public void AfterFrame()
    {
        if (!begun)
            return;
        if (--framesLeft <= 0)
        {
            begun = false;
            index++;
        }
    }

    private void Begin(ScriptCommand cmd, Game game)
    {
        FrameTime = null;
        switch (cmd.Kind)
        {
            case ScriptCommandKind.Pointer:
                // As the host reported it, at once: a press and a lift before one frame both latch, as they did.
                PointerDown = cmd.Down;
                PointerScreen = cmd.Point;
                game.Input.SetPointer(PointerDown, PointerScreen);
                framesLeft = 0;
                break;
            case ScriptCommandKind.Axis:
                game.Input.SetAxis(cmd.Target!, cmd.Value);
                framesLeft = 0;
                break;
            case ScriptCommandKind.Screen:
                game.Camera.ScreenWidth = cmd.Point.X;
                game.Camera.ScreenHeight = cmd.Point.Y;
                framesLeft = 0;
                break;
            case ScriptCommandKind.Frame:
                FrameTime = cmd.Value;
                framesLeft = 1;
                break;
            case ScriptCommandKind.Wait:
                framesLeft = cmd.Frames;
                break;
            case ScriptCommandKind.Down:
                PointerScreen = WorldTarget(cmd, game);
                PointerDown = true;
                framesLeft = 1;
                break;
            case ScriptCommandKind.Move:
                PointerScreen = WorldTarget(cmd, game);
                framesLeft = 1;
                break;
            case ScriptCommandKind.Up:
                PointerDown = false;
                framesLeft = 1;
                break;
            case ScriptCommandKind.Click:
                var widget = FindWidget(game, cmd.Target!) ?? throw new ScriptException(Script.File, cmd.Line, $"no active user-interface object named '{cmd.Target}'");
                PointerScreen = game.Ui.CanvasToScreen(widget.CanvasPosition);
                PointerDown = true;
                framesLeft = 2;
                break;
        }
    }

    private Vector2 WorldTarget(ScriptCommand cmd, Game game)
    {
        if (cmd.Target == null)
            return game.Camera.WorldToScreen(cmd.Point);
        var go = game.Find(cmd.Target) ?? throw new ScriptException(Script.File, cmd.Line, $"no active scene object named '{cmd.Target}'");
        var p = go.Transform.Position;
        return game.Camera.WorldToScreen(new Vector2(p.X, p.Y));
    }

    // The first active object of that name that is a widget (a same-named world object does not hide it).
    private static Widget? FindWidget(Game game, string name)
    {
        var first = game.Find(name)?.GetComponent<Widget>();
        if (first != null)
            return first;
        foreach (var canvas in game.Ui.Canvases())
        {
            var w = FindWidgetIn(canvas.GameObject, name);
            if (w != null)
                return w;
        }

        return null;
    }

    private static Widget? FindWidgetIn(GameObject go, string name)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return null;
        if (go.Name == name)
        {
            var w = go.GetComponent<Widget>();
            if (w != null)
                return w;
        }

        foreach (var c in go.Transform.Children)
        {
            var hit = FindWidgetIn(c.GameObject, name);
            if (hit != null)
                return hit;
        }

        return null;
    }
}
