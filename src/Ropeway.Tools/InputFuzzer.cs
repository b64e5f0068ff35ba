using System.Numerics;
using Ropeway.Level;

namespace Ropeway.Tools;

/// <summary>
/// Random input for the fuzz harness, as hostile as a player could be and more: drags of the handle (and from
/// anywhere) through random and absurd points, taps, long holds, presses on every button there is, the Cancel key
/// and odd frame times. The same seed gives the same input for the same game.
/// </summary>
public sealed class InputFuzzer(Game game, int seed)
{
    /// <summary>Frames after which the next gesture is a solving drag whatever the dice say.</summary>
    public const int SolveEvery = 500;

    private static readonly float[] FarValues = [1e30f, -1e30f, 3.4e38f, -3.4e38f, float.PositiveInfinity, float.NaN, 1e6f, -1e6f];
    private readonly Random random = new(seed);
    private readonly List<UIButton> buttons = [];
    private readonly List<Vector2> path = [];
    private readonly List<Vector2> route = [];
    private Gesture gesture;
    private int framesLeft;
    private int step;
    private int frame;
    private int lastSolve;
    private bool down;
    private Vector2 at;

    private enum Gesture
    {
        Wait,
        Drag,
        Tap,
        Hold,
        Click,
        Solve,
    }

    /// <summary>The frame time to run the coming frame with: mostly 1/60 s, now and then a stall or a tiny frame.</summary>
    public float FrameTime { get; private set; } = 1f / 60f;

    /// <summary>Sets the pointer and the keys for the frame about to run.</summary>
    public void BeforeFrame()
    {
        // A menu that opened under a long hold (Esc pressed meanwhile) is backed out of now, not once the hold has
        // run out: the level stands still meanwhile, and the run's frames go by.
        if (framesLeft > 0 && gesture == Gesture.Hold && Ropeway.Ui.PauseMenu.Holding)
            framesLeft = 0;
        if (framesLeft <= 0)
            Begin();
        framesLeft--;
        step++;
        frame++;
        switch (gesture)
        {
            case Gesture.Drag:
                var k = Math.Min(step * path.Count / Math.Max(1, step + framesLeft), path.Count - 1);
                at = path[k];
                down = framesLeft > 0;
                break;
            case Gesture.Tap:
                // Down and up before one frame: both edges latch.
                game.Input.SetPointer(true, at);
                down = false;
                framesLeft = 0;
                break;
            case Gesture.Hold:
            case Gesture.Click:
                down = framesLeft > 0;
                break;
            case Gesture.Solve:
                // To the hook and lifted there, then a long hold that sends the crowd.
                var drag = Math.Min(step, path.Count - 1);
                at = step < path.Count ? path[drag] : HoldPoint();
                down = step < path.Count - 1 || (step > path.Count + 5 && framesLeft > 0);
                break;
            default:
                down = false;
                break;
        }

        game.Input.SetPointer(down, at);
        // Esc backs out of the pause menu and the level map too; one held open is closed before a solving drag.
        // Not in the middle of a solving drag, which a stray Esc (a pause) would spoil every time.
        game.Input.SetAxis("Cancel", cancelDue || (random.Next(200) == 0 && gesture != Gesture.Solve) ? 1f : 0f);
        cancelDue = false;
        var r = random.Next(100);
        FrameTime = r == 0 ? 0.25f : r == 1 ? 0.001f : 1f / 60f;
    }

    // Esc is sent with the next frame (the key closes a menu on its press).
    private bool cancelDue;

    private void Begin()
    {
        step = 0;
        var r = random.Next(100);
        gesture = r < 22 ? Gesture.Wait : r < 50 ? Gesture.Drag : r < 62 ? Gesture.Tap : r < 72 ? Gesture.Hold : r < 88 ? Gesture.Click : Gesture.Solve;
        // An advert card holds the pointer until closed: now and then its close button is pressed, and always before
        // a solving drag, which would go nowhere under it.
        var due = gesture == Gesture.Solve || frame - lastSolve > SolveEvery;
        if (game.Input.Captured && (due || random.Next(4) == 0) && CloseButtonPoint() is { } close)
        {
            gesture = Gesture.Click;
            at = close;
            framesLeft = random.Next(2, 6);
            return;
        }

        // So do the popups over the level (the skin collection, the settings, a teaching card): a solving drag under
        // them goes nowhere.
        if (Ropeway.Ui.PauseMenu.Holding || (due && Ropeway.Ui.MenuKeys.PopupOpen(Ropeway.Ui.LevelMap.Instance)))
        {
            cancelDue = true;
            gesture = Gesture.Wait;
            framesLeft = 3;
            return;
        }

        // A solving drag at least every few hundred frames, so that every level gets riders to count.
        if (due)
        {
            gesture = Gesture.Solve;
            lastSolve = frame;
        }

        switch (gesture)
        {
            case Gesture.Wait:
                framesLeft = random.Next(1, 90);
                break;
            case Gesture.Drag:
                path.Clear();
                var handle = game.Find("handle");
                path.Add(handle != null && random.Next(4) != 0 ? game.Camera.WorldToScreen(new Vector2(handle.Transform.Position.X, handle.Transform.Position.Y)) : PlayfieldPoint());
                var legs = random.Next(1, 5);
                for (var i = 0; i < legs; i++)
                    path.Add(random.Next(8) == 0 ? FarPoint() : PlayfieldPoint());
                framesLeft = random.Next(5, 120);
                break;
            case Gesture.Tap:
                at = PlayfieldPoint();
                framesLeft = 1;
                break;
            case Gesture.Solve:
                path.Clear();
                var from = game.Find("boxDrag") ?? game.Find("handle");
                var hook = game.Find("hook");
                if (from == null || hook == null)
                {
                    gesture = Gesture.Wait;
                    framesLeft = 10;
                    break;
                }

                // Along the level's own route round its obstacles when it has one, else straight.
                route.Clear();
                route.Add(Flat(from.Transform.Position));
                var level = gamemanager.Instance;
                var solution = level == null || level.IsDestroyed ? null
                    : level.GetComponent<LevelSolution>() ?? level.GameObject.GetComponentInChildren<LevelSolution>();
                solution?.WorldPath(route);
                route.Add(Flat(hook.Transform.Position));
                // At a hand's pace (3 to 8 units a second), which the handle follows.
                var pace = (3f + (5f * random.NextSingle())) / 60f;
                for (var leg = 1; leg < route.Count; leg++)
                {
                    var n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(route[leg - 1], route[leg]) / pace));
                    for (var i = leg == 1 ? 0 : 1; i <= n; i++)
                        path.Add(game.Camera.WorldToScreen(Vector2.Lerp(route[leg - 1], route[leg], i / (float)n)));
                }

                for (var i = 0; i < 20; i++)
                    path.Add(path[^1]); // rest on the hook before the lift
                framesLeft = path.Count + 10 + random.Next(60, 600);
                break;
            case Gesture.Hold:
                at = PlayfieldPoint();
                framesLeft = random.Next(10, 400);
                break;
            case Gesture.Click:
                at = ButtonPoint() ?? PlayfieldPoint();
                framesLeft = random.Next(2, 6);
                break;
        }
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    // Low in the middle of the playfield, clear of the corner buttons.
    private Vector2 HoldPoint() => new(game.Camera.ScreenWidth * 0.5f, game.Camera.ScreenHeight * 0.2f);

    private Vector2 PlayfieldPoint() =>
        new(random.NextSingle() * game.Camera.ScreenWidth, random.NextSingle() * game.Camera.ScreenHeight);

    private Vector2 FarPoint() =>
        random.Next(3) == 0 ? new Vector2(FarValues[random.Next(FarValues.Length)], random.NextSingle() * game.Camera.ScreenHeight)
        : new Vector2(FarValues[random.Next(FarValues.Length)], FarValues[random.Next(FarValues.Length)]);

    private Vector2? CloseButtonPoint()
    {
        var close = game.Find(HouseAdvertisingService.CloseButtonName);
        var button = close == null || !close.ActiveInHierarchy ? null : close.GetComponent<UIButton>();
        return button == null ? null : game.Ui.CanvasToScreen(button.CanvasPosition);
    }

    // The centre of a random active button of any canvas: next, retry, skins, settings, the rewards, the popups.
    private Vector2? ButtonPoint()
    {
        buttons.Clear();
        foreach (var canvas in game.Ui.Canvases())
            Collect(canvas.GameObject);
        if (buttons.Count == 0)
            return null;
        var b = buttons[random.Next(buttons.Count)];
        return game.Ui.CanvasToScreen(b.CanvasPosition);
    }

    private void Collect(GameObject go)
    {
        // The level map's buttons play other levels: the run stays on the level it checks.
        if (!go.ActiveSelf || go.IsDestroyed || go.Name is "btnLevels" or "btnPauseLevels" or "popupMap")
            return;
        var b = go.GetComponent<UIButton>();
        if (b != null)
            buttons.Add(b);
        foreach (var c in go.Transform.Children)
            Collect(c.GameObject);
    }
}
