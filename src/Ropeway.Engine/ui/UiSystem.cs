using System.Numerics;

namespace Ropeway.Engine.Ui;

/// <summary>Pointer hits on the user interface: presses, pressed looks and clicks, once per frame before Update.</summary>
public sealed class UiSystem
{
    private readonly Game game;
    private readonly List<Canvas> canvases = [];
    private readonly List<Widget> scratch = [];
    private UIButton? pressed;

    internal UiSystem(Game game) => this.game = game;

    /// <summary>The pointer is over a widget that blocks it (computed each frame).</summary>
    public bool PointerOverUi { get; private set; }

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var cam = game.Camera;
        var k = Camera.ReferenceHeight / cam.ScreenHeight;
        return new Vector2((screen.X - (cam.ScreenWidth / 2f)) * k, (screen.Y - (cam.ScreenHeight / 2f)) * k);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var cam = game.Camera;
        var k = cam.ScreenHeight / Camera.ReferenceHeight;
        return new Vector2((canvas.X * k) + (cam.ScreenWidth / 2f), (canvas.Y * k) + (cam.ScreenHeight / 2f));
    }

    /// <summary>Canvas point over a world point as the main camera shows it (to stand a text over a scene object).</summary>
    public Vector2 WorldToCanvas(Vector3 world) => ScreenToCanvas(game.Camera.WorldToScreen(new Vector2(world.X, world.Y)));

    /// <summary>World point under a canvas point, as the main camera shows it.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas) => game.Camera.ScreenToWorld(CanvasToScreen(canvas));

    /// <summary>Every visible canvas (a root object with a <see cref="Canvas"/>), in drawing order.</summary>
    public List<Canvas> Canvases()
    {
        canvases.Clear();
        // Index loops: these run every frame, and foreach over the read-only lists boxes an enumerator.
        var roots = game.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.ActiveSelf)
                continue;
            var c = r.GetComponent<Canvas>();
            if (c != null)
                canvases.Add(c);
        }

        canvases.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        return canvases;
    }

    /// <summary>The topmost visible widget under a canvas point that blocks the pointer, or null.</summary>
    public Widget? HitTest(Vector2 canvasPoint)
    {
        Widget? hit = null;
        foreach (var canvas in Canvases())
        {
            scratch.Clear();
            CollectVisible(canvas.GameObject, scratch);
            // Later in hierarchy order draws on top.
            for (var i = scratch.Count - 1; i >= 0; i--)
            {
                var w = scratch[i];
                if (w.BlocksPointer && w.Contains(canvasPoint))
                {
                    hit = w;
                    break;
                }
            }
        }

        return hit;
    }

    private static void CollectVisible(GameObject go, List<Widget> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w && w.Enabled && !w.IsDestroyed)
                into.Add(w);
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectVisible(children[i].GameObject, into);
    }

    /// <summary>Finds the first active widget object by name (for scripted clicks).</summary>
    public Widget? FindWidget(string name)
    {
        var go = game.Find(name);
        return go?.GetComponent<Widget>();
    }

    internal void Process()
    {
        var input = game.Input;
        var p = ScreenToCanvas(input.PointerScreenPosition);
        var hit = HitTest(p);
        PointerOverUi = hit != null;
        // Raw: an overlay that captures the pointer from the level is itself user interface.
        if (input.PointerPressedRaw)
        {
            pressed = hit as UIButton;
            if (pressed != null && !pressed.Interactable)
                pressed = null;
        }

        if (pressed != null)
        {
            if (!pressed.IsVisible)
            {
                pressed.IsPressed = false;
                pressed = null;
                return;
            }

            pressed.IsPressed = input.PointerHeldRaw && hit == pressed;
            if (input.PointerReleasedRaw)
            {
                var b = pressed;
                pressed = null;
                b.IsPressed = false;
                if (hit == b)
                    b.Click();
            }
        }
    }
}
