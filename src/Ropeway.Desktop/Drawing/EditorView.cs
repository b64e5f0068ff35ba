/*
 * Runs the level editor's window: Input turns raylib's mouse and keyboard state into calls on an
 * EditorSession, and Draw paints that session. Press finds what was clicked by the same offsets
 * that DrawPalette and DrawPanel draw with, so a layout change has to be made on both sides.
 * LevelToWindow and ToLevel are inverse mappings between level units (y up) and window pixels (y
 * down), both built on ViewRect and UnitPixels. Drag flags and the hover point live on between
 * frames; Draw shows the hover point as the last Input left it.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ropeway.Editor;
using GameColor = Ropeway.Engine.Core.Color;

namespace Ropeway.Desktop.Drawing;

/// <summary>
/// The editor in the window: the palette on the left, the level in the middle (pan and zoom), the property panel and
/// the proof on the right, the check and status at the bottom. It reads raylib's input into the
/// <see cref="EditorSession"/> and draws the session's state; every decision is the session's.
/// </summary>
public sealed class EditorView(SceneRenderer renderer)
{
    public const int PaletteWidth = 190;
    public const int PanelWidth = 400;
    public const int StatusHeight = 64;
    /// <summary>
    /// Height of a palette or tool button; Press divides by it to find the button under the mouse.
    /// </summary>
    public const int ButtonHeight = 23;
    public const int RowHeight = 34;

    /// <summary>World units of level shown over the view's height at zoom 1 (the playfield and a little room).</summary>
    public const float ViewUnits = 11f;

    private static readonly GameColor Panel = new(0.13f, 0.14f, 0.17f);
    private static readonly GameColor PanelLight = new(0.2f, 0.22f, 0.26f);
    private static readonly GameColor Text = new(0.92f, 0.93f, 0.95f);
    private static readonly GameColor Dim = new(0.6f, 0.63f, 0.68f);
    private static readonly GameColor Accent = new(1f, 0.82f, 0.25f);
    private static readonly GameColor Fault = new(1f, 0.3f, 0.3f);
    private static readonly GameColor Good = new(0.35f, 0.85f, 0.45f);
    private static readonly GameColor Route = new(0.3f, 0.75f, 1f);

    /// <summary>
    /// Each button replays its keyboard shortcut, so both take the same path through the session.
    /// The order is the order on screen, and DrawPalette lights up index 0 in route mode, so that
    /// entry has to stay first.
    /// </summary>
    private static readonly (string Label, Action<EditorSession> Do)[] Tools =
    [
        ("Route mode (T)", static s => s.Key(EditorKey.T)),
        ("Test-play (Space)", static s => s.Key(EditorKey.Space)),
        ("Prove (P)", static s => s.Key(EditorKey.P)),
        ("Save (Ctrl+S)", static s => s.Key(EditorKey.S, ctrl: true)),
        ("Undo (Ctrl+Z)", static s => s.Key(EditorKey.Z, ctrl: true)),
        ("Redo (Ctrl+Y)", static s => s.Key(EditorKey.Y, ctrl: true)),
        ("Help (F1)", static s => s.Key(EditorKey.F1)),
    ];

    /// <summary>
    /// Several raylib keys may share one editor key, as the main and keypad Enter do. Keys pressed
    /// in the same frame reach the session in this table's order.
    /// </summary>
    private static readonly (KeyboardKey Raylib, EditorKey Key)[] Keys =
    [
        (KeyboardKey.Z, EditorKey.Z), (KeyboardKey.Y, EditorKey.Y), (KeyboardKey.D, EditorKey.D), (KeyboardKey.S, EditorKey.S),
        (KeyboardKey.G, EditorKey.G), (KeyboardKey.T, EditorKey.T), (KeyboardKey.W, EditorKey.W), (KeyboardKey.P, EditorKey.P),
        (KeyboardKey.K, EditorKey.K), (KeyboardKey.Q, EditorKey.Q), (KeyboardKey.E, EditorKey.E),
        (KeyboardKey.Delete, EditorKey.Delete), (KeyboardKey.Backspace, EditorKey.Backspace),
        (KeyboardKey.Left, EditorKey.Left), (KeyboardKey.Right, EditorKey.Right), (KeyboardKey.Up, EditorKey.Up), (KeyboardKey.Down, EditorKey.Down),
        (KeyboardKey.Minus, EditorKey.Minus), (KeyboardKey.KpSubtract, EditorKey.Minus), (KeyboardKey.Equal, EditorKey.Plus), (KeyboardKey.KpAdd, EditorKey.Plus),
        (KeyboardKey.Tab, EditorKey.Tab), (KeyboardKey.Enter, EditorKey.Enter), (KeyboardKey.KpEnter, EditorKey.Enter),
        (KeyboardKey.Escape, EditorKey.Escape), (KeyboardKey.Space, EditorKey.Space), (KeyboardKey.Home, EditorKey.Home),
        (KeyboardKey.F1, EditorKey.F1), (KeyboardKey.F2, EditorKey.F2), (KeyboardKey.F5, EditorKey.F5),
    ];

    private readonly KeyTaps keys = new();
    /// <summary>
    /// Point buffer that DrawRoute clears and refills on each call, to spare a new list per frame.
    /// </summary>
    private readonly List<Vector2> scratch = [];
    /// <summary>
    /// True while a press sent to the session as PointerDown still awaits its PointerUp; Press
    /// clears it when the press lands outside the level view.
    /// </summary>
    private bool leftHeld;
    /// <summary>
    /// Set when Press arms a palette item, and cleared by Input once the button is up; until then
    /// no pointer moves go to the session.
    /// </summary>
    private bool paletteDrag;
    private bool panning;
    private Vector2 lastMouse;
    private Vector2 hover;
    /// <summary>
    /// Looked up on first use and then kept; a lookup that gives null is tried again on the next
    /// draw.
    /// </summary>
    private Sprite? person;
    private Sprite? extra;

    private Painter Paint => renderer.Painter;

    /// <summary>Reads this frame's input into <paramref name="s"/>.</summary>
    public void Input(EditorSession s, ClickLatch? latch)
    {
        keys.Read();
        // A modifier let go in the same frame as the key it modifies still counts (a quick Ctrl+Z, a synthetic key).
        var ctrl = keys.DownSinceLastFrame(KeyboardKey.LeftControl) || keys.DownSinceLastFrame(KeyboardKey.RightControl);
        var shift = keys.DownSinceLastFrame(KeyboardKey.LeftShift) || keys.DownSinceLastFrame(KeyboardKey.RightShift);
        foreach (var (rk, ek) in Keys)
        {
            // Arrows and Backspace also fire on the keyboard's auto-repeat, for nudging and
            // erasing while held; the other keys fire once per press.
            if (keys.Pressed(rk) || (ek is EditorKey.Left or EditorKey.Right or EditorKey.Up or EditorKey.Down or EditorKey.Backspace && Raylib.IsKeyPressedRepeat(rk)))
                s.Key(ek, ctrl, shift);
        }

        // GetCharPressed returns one queued character per call and 0 when the queue is empty. The
        // queue is drained even while Ctrl is down, so a shortcut's letter does not turn up later
        // as typed text.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (!ctrl)
                s.Type((char)c);
        }

        var mouse = Raylib.GetMousePosition();
        var (vx, vy, vw, vh) = ViewRect();
        var inView = mouse.X >= vx && mouse.X < vx + vw && mouse.Y >= vy && mouse.Y < vy + vh;
        var at = ToLevel(s, mouse);
        hover = at;

        var wheel = Raylib.GetMouseWheelMove();
        // Scales by a power, so opposite wheel steps cancel out: two steps in give 1.15 squared,
        // about 1.32, and two steps out divide by the same.
        if (wheel != 0f && inView)
            s.ZoomAt(MathF.Pow(1.15f, wheel), at);

        // Right or middle drag pans.
        var panDown = Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle);
        // Needs panning from the previous frame: the first frame of a drag only records lastMouse,
        // so the level does not jump. The y part is negated because window y grows downwards and
        // level y upwards.
        if (panDown && panning)
        {
            var ppu = UnitPixels(s);
            var d = mouse - lastMouse;
            s.Pan(new Vector2(d.X / ppu, -d.Y / ppu));
        }

        // A pan has to begin inside the view but goes on when the mouse leaves it, until both
        // buttons are up.
        panning = panDown && (panning || inView);
        lastMouse = mouse;

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        // Asked before the early returns below, so that a press already handled through raylib's
        // own state is not reported again on a later frame.
        var tapped = latch?.PressedSinceLastCall() ?? false;
        if (!pressed && tapped && !down && !leftHeld)
        {
            // A click shorter than a frame: down and up at once.
            Press(s, mouse, at, inView, shift);
            // Press sends PointerDown only inside the view, so PointerUp is paired with it under
            // the same condition.
            if (inView)
                s.PointerUp(at, shift);
            return;
        }

        if (paletteDrag && !down)
        {
            // A drag from the palette drops the item where the button is let go (a click leaves it armed).
            paletteDrag = false;
            // Letting go outside the view places nothing, which is how a plain click on the
            // palette leaves its item armed for a later click in the level.
            if (inView && s.Armed != null)
            {
                s.PointerDown(at, shift);
                s.PointerUp(at, shift);
            }

            return;
        }

        if (paletteDrag)
            return;

        if (pressed || (down && !leftHeld))
        {
            leftHeld = true;
            Press(s, mouse, at, inView, shift);
        }
        else if (down && leftHeld)
        {
            s.PointerMove(at);
        }
        else if (!down && leftHeld)
        {
            leftHeld = false;
            s.PointerUp(at, shift);
        }
    }

    /// <summary>
    /// Routes a left press by where it lands: the level view gets a PointerDown in level units, the
    /// left column arms an item or runs a tool, and the right panel focuses a property row for
    /// editing.
    /// </summary>
    private void Press(EditorSession s, Vector2 mouse, Vector2 at, bool inView, bool shift)
    {
        if (inView)
        {
            s.PointerDown(at, shift);
            return;
        }

        leftHeld = false;
        if (mouse.X < PaletteWidth)
        {
            // The 34 pixels are the heading above the first button: a mouse y of 85 gives 51 / 23
            // = 2.2, so index 2, the third item.
            var index = (int)((mouse.Y - 34f) / ButtonHeight);
            if (index >= 0 && index < Palette.Items.Length)
            {
                s.Arm(Palette.Items[index].Id);
                paletteDrag = true;
                return;
            }

            var tool = (int)((mouse.Y - ToolsTop()) / ButtonHeight);
            // The y test is needed because the cast rounds towards zero: a click up to 23 pixels
            // above the tools would otherwise also count as tool 0.
            if (tool >= 0 && tool < Tools.Length && mouse.Y >= ToolsTop())
                Tools[tool].Do(s);
            return;
        }

        if (mouse.X >= Raylib.GetScreenWidth() - PanelWidth && mouse.Y < PanelTop() + (s.Rows().Count * RowHeight))
        {
            // Counts rows down from the panel's top: a mouse y of 130 gives (130 - 58) / 34 = 2.1,
            // so row 2.
            var row = (int)((mouse.Y - PanelTop()) / RowHeight);
            if (row >= 0)
                s.FocusRow(row, edit: true);
        }
    }

    /// <summary>
    /// Heading, palette buttons and an 18 pixel gap. The tools move down by themselves when the
    /// palette grows, for drawing and clicking alike.
    /// </summary>
    private static float ToolsTop() => 34f + (Palette.Items.Length * ButtonHeight) + 18f;

    /// <summary>
    /// Where the first property row starts, below the two title lines; DrawPanel and Press both
    /// count rows from here.
    /// </summary>
    private static float PanelTop() => 58f;

    /// <summary>
    /// The level view is what the side columns and the status bar leave over. The floor of 50
    /// pixels keeps its size positive in a tiny window, so UnitPixels does not fall to zero or
    /// below through the layout.
    /// </summary>
    public static (float X, float Y, float W, float H) ViewRect() =>
        (PaletteWidth, 0f, MathF.Max(50f, Raylib.GetScreenWidth() - PaletteWidth - PanelWidth), MathF.Max(50f, Raylib.GetScreenHeight() - StatusHeight));

    /// <summary>
    /// Window pixels per level unit: in a window 800 high the view is 736 high, which gives 736 /
    /// 11, about 66.9, at zoom 1. Width plays no part, so a wider window shows more level.
    /// </summary>
    public static float UnitPixels(EditorSession s) => ViewRect().H / ViewUnits * s.Zoom;

    public static Matrix3x2 LevelToWindow(EditorSession s)
    {
        var (vx, vy, vw, vh) = ViewRect();
        var ppu = UnitPixels(s);
        var c = s.ViewCentre;
        // Scales by pixels per unit with y flipped, then shifts so that ViewCentre lands in the
        // middle of the view. A change here has to be mirrored in ToLevel, or clicks miss what is
        // drawn.
        return new Matrix3x2(ppu, 0f, 0f, -ppu, vx + (vw / 2f) - (c.X * ppu), vy + (vh / 2f) + (c.Y * ppu));
    }

    public static Vector2 ToLevel(EditorSession s, Vector2 window)
    {
        var (vx, vy, vw, vh) = ViewRect();
        var ppu = UnitPixels(s);
        // Undoes LevelToWindow step by step: distance from the view's middle, divided by pixels
        // per unit, y flipped, plus the view centre.
        return new Vector2(((window.X - (vx + (vw / 2f))) / ppu) + s.ViewCentre.X, (-(window.Y - (vy + (vh / 2f))) / ppu) + s.ViewCentre.Y);
    }

    /// <summary>Draws the editor; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(EditorSession s)
    {
        renderer.BeginOwnFrame(ViewRect().H);
        Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 31, 255));
        // The level goes first and the columns and status bar over it; help comes last so that its
        // dimming covers the whole window.
        DrawLevel(s);
        DrawPalette(s);
        DrawPanel(s);
        DrawStatus(s);
        if (s.HelpShown)
            DrawHelp();
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawLevel(EditorSession s)
    {
        var e = s.Editor;
        var (vx, vy, vw, vh) = ViewRect();
        Raylib.BeginScissorMode((int)vx, (int)vy, (int)vw, (int)vh);
        // Tells the text and atlas drawing that a scissor is on; both flags are cleared again at
        // the end of this method, together with the scissor.
        renderer.Text.InScissor = true;
        renderer.Atlas.InScissor = true;
        Paint.Rect(vx, vy, vw, vh, new GameColor(0.09f, 0.1f, 0.12f));
        var m = LevelToWindow(s);
        var ppu = UnitPixels(s);

        // The playfield: the level's background behind it, the screen's edges and the band kept clear of the buttons.
        var half = Ropeway.Level.LevelCheck.PlayfieldHalfSize;
        var bgs = e.Checker.Backgrounds;
        if (bgs.Length > 0)
        {
            // The background is drawn as far as the screen shows it.
            var lo = P(m, -half.X, half.Y);
            var hi = P(m, half.X, -half.Y);
            // Intersects the playfield with the view, since raylib holds one scissor rectangle and
            // does not nest them. Once the playfield is panned out of sight the width or height
            // would go negative, so both stop at 0.
            var cx0 = Math.Max((int)vx, (int)lo.X);
            var cy0 = Math.Max((int)vy, (int)lo.Y);
            Raylib.BeginScissorMode(cx0, cy0, Math.Max(0, Math.Min((int)(vx + vw), (int)hi.X) - cx0), Math.Max(0, Math.Min((int)(vy + vh), (int)hi.Y) - cy0));
            renderer.DrawSprite(bgs[e.BackgroundIndex], m);
            Rlgl.DrawRenderBatchActive();
            // Puts the view's own rectangle back, as the background's replaced it.
            Raylib.BeginScissorMode((int)vx, (int)vy, (int)vw, (int)vh);
        }
        else
            Paint.Quad(P(m, -half.X, -half.Y), P(m, half.X, -half.Y), P(m, half.X, half.Y), P(m, -half.X, half.Y), new GameColor(0.45f, 0.65f, 0.85f));
        Outline(m, [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)], 2f, new GameColor(1f, 1f, 1f, 0.7f));
        Line(m, new(-half.X, -3.5f), new(half.X, -3.5f), 1f, new GameColor(1f, 1f, 1f, 0.25f));
        Line(m, new(-half.X, 3.8f), new(half.X, 3.8f), 1f, new GameColor(1f, 1f, 1f, 0.25f));
        // Dots closer than 6 pixels would blur into a haze, so they are left out: at 66.9 pixels a
        // unit a grid of 0.1 (6.7 pixels) shows and one of 0.05 (3.3) does not.
        if (e.Grid > 0f && e.Grid * ppu >= 6f)
        {
            // Starts at the first multiple of the grid inside the edge, so dots line up with the
            // origin: a half width of 3.2 and a grid of 0.5 start at -6 * 0.5 = -3.
            for (var x = MathF.Ceiling(-half.X / e.Grid) * e.Grid; x <= half.X; x += e.Grid)
            {
                for (var y = MathF.Ceiling(-half.Y / e.Grid) * e.Grid; y <= half.Y; y += e.Grid)
                    Paint.Disc(Vector2.Transform(new Vector2(x, y), m), 1f, new GameColor(1f, 1f, 1f, 0.25f));
            }
        }

        if (e.Check.Template is { } level)
            renderer.DrawTemplate(level, m, ppu);

        // The object the level check complains about, if its path can be found in the document; it
        // is outlined even when it is neither selected nor a marker.
        var faulty = e.Check.ObjectPath != null ? e.Document.FindByMessagePath(e.Check.ObjectPath) : null;
        // Allocated once outside the loop, because stack memory is given back only when the method
        // returns.
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var o in e.Pickable())
        {
            var shape = ObjectShape.Of(o);
            var selected = e.Selection.Contains(o);
            // Markers (objects nothing draws) are outlined; holders left at the origin (the crowd's, the rope's) are not.
            var marker = (o.Components.Count == 0 && o.Get("position") != null) || (o.Components.Count > 0 && o.Component("SpriteRenderer") == null && o.Component("LineRenderer") == null);
            if (!selected && !marker && o != faulty)
                continue;
            // The fault colour wins over the selection's, so a faulty object stays red while it is
            // being edited.
            var color = o == faulty ? Fault : selected ? Accent : new GameColor(1f, 1f, 1f, 0.55f);
            var width = o == faulty || selected ? 2.5f : 1.2f;
            if (shape.Round)
            {
                // The ring is drawn in window pixels, hence the identity matrix and the radius
                // multiplied by ppu. The absolute value keeps the radius positive for an object
                // mirrored by a negative scale.
                var c = Vector2.Transform(o.ToLevel(shape.Centre), m);
                Paint.Ring(Matrix3x2.Identity, c, new Vector2(shape.HalfSize.X * ppu * MathF.Abs(o.Scale.X)), width, color);
            }
            else
            {
                shape.Corners(o, corners);
                Outline(m, corners, width, color);
            }

            if (marker || selected)
            {
                var p = Vector2.Transform(o.LevelPosition, m);
                Label(o.Name, p.X + 6f, p.Y - 16f, 140f, 12f, color, TextAlign.Left);
            }
        }

        // The crowd appears at the start (its first row drawn), the extra people on their points; the arrivals
        // counter's place is in canvas units (96 to a world unit).
        if (e.Document.Named("startpos") is { } start)
        {
            if ((person ??= e.Checker.Sprite("sprite/person/0/0")) is { } look)
            {
                // Draws from the farthest person to the nearest, so nearer ones overlap those
                // behind: a crowd of 3 stands 0.3, 0.2 and 0.1 units right of the start. At most
                // 10 are drawn; the label gives the real number.
                for (var k = Math.Min(e.Crowd, 10); k >= 1; k--)
                    renderer.DrawSprite(look, Matrix3x2.CreateTranslation(start.LevelPosition + new Vector2(0.1f * k, 0f)) * m);
            }

            var p = Vector2.Transform(start.LevelPosition, m);
            Label($"crowd {e.Crowd}", p.X - 40f, p.Y - 34f, 80f, 13f, Text, TextAlign.Center);
        }

        // Each link of this chain may be missing: with nobody waiting, no landAll component, a
        // property that is not a string, a path that finds nothing or no sprite, the waiting
        // people are simply not drawn.
        if (e.Waiting > 0 && e.Document.Root.Component("landAll")?.Get("listPointPeopleJointLand") is System.Text.Json.Nodes.JsonValue list
            && list.TryGetValue(out string? listPath) && e.Document.Find(listPath) is { } points && (extra ??= e.Checker.Sprite("sprite/extra/0/0")) is { } waiting)
        {
            foreach (var point in points.Children)
                renderer.DrawSprite(waiting, Matrix3x2.CreateTranslation(point.LevelPosition) * m);
        }

        if (e.Counter is { } counter)
        {
            var p = Vector2.Transform(counter.Position / 96f, m);
            Paint.Rect(p.X - 34f, p.Y - 11f, 68f, 22f, new GameColor(0f, 0f, 0f, 0.35f));
            Label($"0 / {e.Quota}", p.X - 34f, p.Y - 7f, 68f, 13f, Text, TextAlign.Center);
        }

        if (s.Handles is { } handles)
        {
            var c = Vector2.Transform(handles.Centre, m);
            var t = Vector2.Transform(handles.Turn, m);
            var z = Vector2.Transform(handles.Size, m);
            Paint.ThickPolyline([c, t], 1.5f, Accent with { A = 0.7f }, round: false);
            Paint.ThickPolyline([c, z], 1.5f, Accent with { A = 0.7f }, round: false);
            Paint.Disc(t, 7f, Accent);
            Paint.Rect(z.X - 6f, z.Y - 6f, 12f, 12f, Accent);
        }

        DrawRoute(s, m);
        DrawDeaths(s, m);
        if (s.SelectionBox is { } box)
        {
            var a = Vector2.Transform(box.A, m);
            var b = Vector2.Transform(box.B, m);
            // The box may have been dragged in any direction, and the mapping flips y, so the
            // corners are sorted after the transform; Rect then gets a positive width and height.
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            Paint.Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y, new GameColor(1f, 0.82f, 0.25f, 0.15f));
            Outline(Matrix3x2.Identity, [min, new(max.X, min.Y), max, new(min.X, max.Y)], 1.5f, Accent);
        }

        if (s.Armed is { } armed)
        {
            var p = Vector2.Transform(hover, m);
            Paint.Ring(Matrix3x2.Identity, p, new Vector2(10f), 2f, Accent);
            Label("place " + armed.Label.ToLowerInvariant(), p.X + 14f, p.Y - 8f, 200f, 13f, Accent, TextAlign.Left);
        }

        var mode = s.Mode == EditorMode.Route ? "ROUTE MODE: click adds a point, drag moves one, Del removes it" : "";
        if (mode.Length > 0)
            Label(mode, vx + 10f, vy + 8f, vw - 20f, 15f, Route, TextAlign.Left);
        renderer.Text.InScissor = false;
        renderer.Atlas.InScissor = false;
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws the planned route as one line from the handle through the route points to the player's
    /// hook. An end the document lacks is left out, and the line then starts or stops at the
    /// nearest route point.
    /// </summary>
    private void DrawRoute(EditorSession s, in Matrix3x2 m)
    {
        var e = s.Editor;
        var route = e.Route;
        scratch.Clear();
        if (e.Document.Find("handle") is { } handle)
            scratch.Add(Vector2.Transform(handle.LevelPosition, m));
        foreach (var p in route)
            scratch.Add(Vector2.Transform(p, m));
        if (e.Document.Tagged("Player")?.Child("hook") is { } hook)
            scratch.Add(Vector2.Transform(hook.LevelPosition, m));
        var strong = s.Mode == EditorMode.Route;
        var color = strong ? Route : Route with { A = 0.55f };
        // The span looks straight into the list's own storage, so scratch must not be added to
        // while the polyline is drawn.
        Paint.ThickPolyline(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch), strong ? 3f : 2f, color, round: true);
        for (var i = 0; i < route.Count; i++)
        {
            var p = Vector2.Transform(route[i], m);
            // The chosen point is highlighted only in route mode, where the point can be edited.
            Paint.Disc(p, strong ? 7f : 5f, i == s.RoutePoint && strong ? Accent : color);
            Label((i + 1).ToString(CultureInfo.InvariantCulture), p.X - 20f, p.Y - 20f, 40f, 12f, Text, TextAlign.Center);
        }

        foreach (var w in e.Watch)
        {
            if (e.Document.Find(w) is not { } hazard)
                continue;
            var p = Vector2.Transform(hazard.LevelPosition, m);
            Paint.Ring(Matrix3x2.Identity, p, new Vector2(18f), 2f, new GameColor(1f, 0.6f, 0.2f));
            Label("timed", p.X - 30f, p.Y + 20f, 60f, 11f, new GameColor(1f, 0.6f, 0.2f), TextAlign.Center);
        }
    }

    private void DrawDeaths(EditorSession s, in Matrix3x2 m)
    {
        if (s.Editor.Proof is not { } proof)
            return;
        // Shared by all results, so a killer is labelled at its first death only, whichever seed
        // that came from; the crosses are drawn for each death.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in proof.Results)
        {
            foreach (var d in r.Deaths)
            {
                var p = Vector2.Transform(new Vector2(d.X, d.Y), m);
                Paint.ThickPolyline([p + new Vector2(-6f, -6f), p + new Vector2(6f, 6f)], 2.5f, Fault, round: false);
                Paint.ThickPolyline([p + new Vector2(-6f, 6f), p + new Vector2(6f, -6f)], 2.5f, Fault, round: false);
                if (named.Add(d.Killer))
                    Label($"killed by {d.Killer} ({d.Cause})", p.X + 9f, p.Y + 4f, 220f, 12f, Fault, TextAlign.Left);
            }
        }
    }

    private void DrawPalette(EditorSession s)
    {
        var h = Raylib.GetScreenHeight();
        Paint.Rect(0f, 0f, PaletteWidth, h, Panel);
        Label("PALETTE", 12f, 10f, PaletteWidth - 20f, 15f, Dim, TextAlign.Left);
        for (var i = 0; i < Palette.Items.Length; i++)
        {
            var item = Palette.Items[i];
            // The same 34 pixel offset and button height as the hit test in Press.
            var y = 34f + (i * ButtonHeight);
            var armed = s.Armed == item;
            Paint.Rect(8f, y + 1f, PaletteWidth - 16f, ButtonHeight - 3f, armed ? new GameColor(0.45f, 0.37f, 0.12f) : PanelLight);
            Label(item.Label, 16f, y + 5f, PaletteWidth - 30f, 13f, armed ? Accent : Text, TextAlign.Left);
        }

        var top = ToolsTop();
        for (var i = 0; i < Tools.Length; i++)
        {
            var y = top + (i * ButtonHeight);
            var on = i == 0 && s.Mode == EditorMode.Route;
            Paint.Rect(8f, y + 1f, PaletteWidth - 16f, ButtonHeight - 3f, on ? new GameColor(0.12f, 0.3f, 0.45f) : new GameColor(0.17f, 0.2f, 0.25f));
            Label(Tools[i].Label, 16f, y + 5f, PaletteWidth - 30f, 13f, on ? Route : Text, TextAlign.Left);
        }
    }

    private void DrawPanel(EditorSession s)
    {
        var e = s.Editor;
        var w = Raylib.GetScreenWidth();
        var x = w - PanelWidth;
        var h = Raylib.GetScreenHeight() - StatusHeight;
        Paint.Rect(x, 0f, PanelWidth, h, Panel);
        var title = e.Selected is { } o && o != e.Document.Root
            ? (e.Selection.Count > 1 ? $"{o.Path}  (+{e.Selection.Count - 1} more)" : o.Path)
            : "LEVEL " + e.LevelNumber.ToString(CultureInfo.InvariantCulture) + " properties";
        Label(title, x + 12f, 10f, PanelWidth - 24f, 16f, Accent, TextAlign.Left);
        Label(e.Selected == null ? $"crowd {e.Crowd}, waiting {e.Waiting}, quota {e.Quota}, gems {e.GemsForWin}" : "Tab / click a row, Enter to set it", x + 12f, 32f, PanelWidth - 24f, 12f, Dim, TextAlign.Left);
        var rows = s.Rows();
        var y = PanelTop();
        // Rows end 200 pixels above the panel's bottom to leave room for the proof, which starts
        // at h - 190. In a window 800 high, h is 736, so rows start at 58 up to 534, which is 15
        // rows.
        for (var i = 0; i < rows.Count && y < h - 200f; i++, y += RowHeight)
        {
            var row = rows[i];
            var focused = i == s.Focus;
            if (focused)
                Paint.Rect(x + 4f, y, PanelWidth - 8f, RowHeight - 2f, PanelLight);
            var color = row.Fault ? Fault : row.ReadOnly ? Dim : Text;
            Label(Clip(row.Label, 27), x + 10f, y + 3f, 190f, 12f, color, TextAlign.Left);
            var typing = focused && s.Typing != null;
            // The row being typed in shows the unfinished text with a bar as its cursor; otherwise
            // an empty value reads as "(default)".
            var value = typing ? s.Typing + "|" : row.Value.Length == 0 ? "(default)" : row.Value;
            Label(Clip(value, 26), x + 205f, y + 3f, PanelWidth - 215f, 13f, typing ? Accent : row.Value.Length == 0 ? Dim : color, TextAlign.Left);
            if (row.Bounds.Length > 0)
                Label(row.Bounds, x + 10f, y + 19f, PanelWidth - 20f, 10f, Dim, TextAlign.Left);
        }

        if (s.FieldError is { } refused)
        {
            // Carries on from the y the loop ended at, so the refusal stands right below the last
            // row drawn, in four lines at most.
            y += 6f;
            foreach (var line in Wrap("refused: " + refused, 58).Take(4))
            {
                Label(line, x + 10f, y, PanelWidth - 20f, 11f, Fault, TextAlign.Left);
                y += 15f;
            }
        }

        DrawProof(s, x, h - 190f);
    }

    private void DrawProof(EditorSession s, float x, float y)
    {
        var e = s.Editor;
        Paint.Rect(x, y - 6f, PanelWidth, 2f, PanelLight);
        Label("PROOF (P): the built-in player over 4 seeds", x + 12f, y, PanelWidth - 24f, 13f, Dim, TextAlign.Left);
        if (e.Proof is not { } proof)
        {
            Label("not proved yet", x + 12f, y + 22f, PanelWidth - 24f, 12f, Dim, TextAlign.Left);
            return;
        }

        var barW = PanelWidth - 24f;
        Paint.Rect(x + 12f, y + 22f, barW, 10f, PanelLight);
        Paint.Rect(x + 12f, y + 22f, barW * proof.Progress, 10f, proof.Finished ? Good : Route);
        // The proof keeps the level text it was run on; when that differs from the current text,
        // its results are still shown but marked as out of date.
        var stale = proof.LevelText != e.Text ? "  (the level changed since)" : "";
        Label($"{proof.Done} of {proof.Seeds.Length} seeds{stale}", x + 12f, y + 36f, barW, 11f, Dim, TextAlign.Left);
        var ry = y + 54f;
        foreach (var r in proof.Results)
        {
            var line = r.Won
                ? $"seed {r.Seed}: won, {r.Arrived} of {r.People} across (quota {r.Quota}), {r.Seconds:0.0} s"
                : $"seed {r.Seed}: LOST, {r.Arrived} of {r.People} across (quota {r.Quota}), {r.Seconds:0.0} s";
            Label(line, x + 12f, ry, barW, 12f, r.Won ? Good : Fault, TextAlign.Left);
            ry += 16f;
            if (r.Deaths.Length > 0)
            {
                var by = string.Join(", ", r.Deaths.GroupBy(static d => d.Killer).Select(static g => $"{g.Count()} by {g.Key}"));
                Label(Clip("  died: " + by, 60), x + 12f, ry, barW, 11f, Dim, TextAlign.Left);
                ry += 14f;
            }
        }

        // Offered only once the seeds are finished, since a slower seed could still change the
        // figure.
        if (proof.SuggestedQuota is { } q && proof.Finished)
            Label($"suggested quota {q} (four fifths of the fewest across); K sets it", x + 12f, ry + 2f, barW, 12f, Accent, TextAlign.Left);
    }

    private void DrawStatus(EditorSession s)
    {
        var e = s.Editor;
        var w = Raylib.GetScreenWidth();
        var y = Raylib.GetScreenHeight() - StatusHeight;
        Paint.Rect(0f, y, w, StatusHeight, new GameColor(0.08f, 0.09f, 0.11f));
        var check = e.Check.Ok ? "level check: passes" : "level check: " + e.Check.Message;
        // Takes 7.2 pixels as a character's width to turn the window's width into a wrap length:
        // 1280 pixels give 1256 / 7.2, so 174 characters. Text beyond two lines is cut off to keep
        // clear of the info line.
        var lines = Wrap(check, (int)((w - 24) / 7.2f)).Take(2).ToList();
        for (var i = 0; i < lines.Count; i++)
            Label(lines[i], 12f, y + 6f + (i * 16f), w - 24f, 12f, e.Check.Ok ? Good : Fault, TextAlign.Left);
        var grid = e.Grid > 0f ? "grid " + e.Grid.ToString(CultureInfo.InvariantCulture) : "no grid";
        var info = $"{e.FileName}{(e.Dirty ? " *" : "")}   undo {e.History.UndoDepth}   {grid}   zoom {s.Zoom:0.##}   at {hover.X:0.00}, {hover.Y:0.00}   F1 help";
        Label(info, 12f, y + 42f, w * 0.5f, 12f, Dim, TextAlign.Left);
        Label(Clip(e.Status, 90), (w * 0.5f) + 12f, y + 42f, (w * 0.5f) - 24f, 12f, Text, TextAlign.Left);
    }

    private void DrawHelp()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var lines = EditorHelp.Lines;
        var bw = 640f;
        var bh = 60f + (lines.Length * 22f);
        var x = (w - bw) / 2f;
        // Centres the box, but keeps its top on screen when the list is taller than the window.
        var y = MathF.Max(10f, (h - bh) / 2f);
        Paint.Rect(0f, 0f, w, h, new GameColor(0f, 0f, 0f, 0.55f));
        Paint.Rect(x, y, bw, bh, Panel);
        Label("EDITOR KEYS (F1, ? or Esc closes)", x + 20f, y + 14f, bw - 40f, 16f, Accent, TextAlign.Left);
        for (var i = 0; i < lines.Length; i++)
        {
            Label(lines[i].Keys, x + 20f, y + 46f + (i * 22f), 210f, 13f, Text, TextAlign.Left);
            Label(lines[i].What, x + 240f, y + 46f + (i * 22f), bw - 260f, 13f, Dim, TextAlign.Left);
        }
    }

    /// <summary>
    /// Takes the left and top of a text box and passes on the middle: x = 12, y = 10, a width of
    /// 170 and a size of 15 give the point (97, 19).
    /// </summary>
    private void Label(string text, float x, float y, float w, float size, GameColor color, TextAlign align) =>
        renderer.Text.Draw(text, new Vector2(x + (w / 2f), y + (size * 0.6f)), w, size, size, align, color, outline: false);

    private static Vector2 P(in Matrix3x2 m, float x, float y) => Vector2.Transform(new Vector2(x, y), m);

    private void Line(in Matrix3x2 m, Vector2 a, Vector2 b, float width, GameColor color) =>
        Paint.ThickPolyline([Vector2.Transform(a, m), Vector2.Transform(b, m)], width, color, round: false);

    /// <summary>
    /// Maps the points to the window and repeats the first at the end, so that four corners become
    /// a closed line of five points. The buffer is on the stack, so this is for short outlines.
    /// </summary>
    private void Outline(in Matrix3x2 m, ReadOnlySpan<Vector2> pts, float width, GameColor color)
    {
        Span<Vector2> w = stackalloc Vector2[pts.Length + 1];
        for (var i = 0; i < pts.Length; i++)
            w[i] = Vector2.Transform(pts[i], m);
        w[pts.Length] = w[0];
        Paint.ThickPolyline(w, width, color, round: false);
    }

    /// <summary>
    /// The ellipsis counts towards the limit: at 27, a longer text keeps 26 characters and gets the
    /// mark as its 27th.
    /// </summary>
    private static string Clip(string s, int chars) => s.Length <= chars ? s : s[..(chars - 1)] + "…";

    private static IEnumerable<string> Wrap(string text, int chars)
    {
        // A narrow window can make the computed length tiny or negative; at least 10 keeps the
        // cuts below valid.
        chars = Math.Max(10, chars);
        var rest = text;
        while (rest.Length > chars)
        {
            // Searches backwards from index chars, so a space just after a full line still counts
            // and no line exceeds chars.
            var cut = rest.LastIndexOf(' ', chars);
            // Without a usable space the word itself is cut at chars, which also makes sure that
            // each round shortens the rest and the loop ends.
            if (cut <= 0)
                cut = chars;
            yield return rest[..cut];
            rest = rest[cut..].TrimStart();
        }

        if (rest.Length > 0)
            yield return rest;
    }
}
