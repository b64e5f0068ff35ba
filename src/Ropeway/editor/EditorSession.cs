/*
 * Turns keys, typed characters and pointer presses into operations on one LevelEditor, and holds
 * the state a host draws: view, mode, armed item, focused row, typed text. Keys enter at Key,
 * which hands them to the typing code while Typing is non-null and otherwise treats them as
 * commands. Pointer input must come as PointerDown, PointerMove, PointerUp, since the press picks
 * the kind of drag and the release ends it. Rows builds the property list afresh on request, and
 * Focus is an index into it, so code that uses Focus rebuilds the list and checks the range. Frame
 * must be called regularly for a background proof's result to reach the status line.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>
/// The editor as a person uses it, headless: keys, clicks, drags and typing become operations on the
/// <see cref="LevelEditor"/>; the view (pan, zoom), the armed palette item, the route mode, the focused property,
/// the help overlay and the proof live here. A window draws this state and feeds it input; a script does the same
/// without a window.
/// </summary>
public sealed class EditorSession
{
    /// <summary>Seeds a proof plays.</summary>
    public static readonly int[] ProofSeeds = [0, 1, 2, 3];

    /// <summary>
    /// Grid steps that the G key goes round in this order; 0 turns the grid off.
    /// </summary>
    public static readonly float[] Grids = [0f, 0.05f, 0.1f, 0.25f];

    /// <summary>The property row of a ring's number of children (not a field of the file: its children).</summary>
    public const string ChildCountField = "#children";

    /// <summary>The property row of a level without a hint yet: typing one adds the level's hint component.</summary>
    public const string HintField = "#hint";

    /// <summary>
    /// May be null; StartProof then refuses with a status message.
    /// </summary>
    private readonly ILevelProver? prover;
    /// <summary>
    /// Centre of the handles when one was pressed. It stays fixed during the drag, so turn and size
    /// are measured about one point.
    /// </summary>
    private Vector2 handleCentre;
    /// <summary>
    /// Where the pointer went down. Drag amounts are measured from here, not from the previous
    /// move.
    /// </summary>
    private Vector2 dragStart;
    private Vector2 dragAt;
    private DragKind drag;
    /// <summary>
    /// Index into the editor's route, -1 for none. It is not updated when the route changes
    /// elsewhere, so check it against the route's count before indexing.
    /// </summary>
    private int routePoint = -1;
    /// <summary>
    /// True once Leave has warned about unsaved changes; a key other than Escape or F2 resets it,
    /// so the warning comes again.
    /// </summary>
    private bool leaveWarned;

    public EditorSession(LevelEditor editor, ILevelProver? prover, string contentFolder)
    {
        Editor = editor;
        this.prover = prover;
        ContentFolder = contentFolder;
    }

    public LevelEditor Editor { get; }
    public string ContentFolder { get; }

    // ---- view ----

    /// <summary>The level point at the centre of the view.</summary>
    public Vector2 ViewCentre { get; set; }

    /// <summary>1 shows the playfield's height; more is closer.</summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>
    /// The centre moves against the drag, so the level appears to follow the pointer.
    /// </summary>
    public void Pan(Vector2 levelDelta) => ViewCentre -= levelDelta;

    public void ZoomAt(float factor, Vector2 at)
    {
        // Clamped before the ratio is taken: at a zoom limit k is 1 and the centre stays put
        // instead of drifting.
        var z = Math.Clamp(Zoom * factor, 0.25f, 8f);
        var k = Zoom / z;
        // Keeps the point 'at' in the same place in the view. Zooming from 1 to 2 at (4, 0) with
        // the centre at (0, 0) gives k = 0.5 and a new centre of (2, 0): the point is half as far
        // from the centre, at twice the scale.
        ViewCentre = at + ((ViewCentre - at) * k);
        Zoom = z;
    }

    // ---- state shown ----

    public EditorMode Mode { get; private set; } = EditorMode.Select;
    /// <summary>
    /// Null in route mode: T clears it and Arm switches back to select mode, so a click never has
    /// two meanings.
    /// </summary>
    public PaletteItem? Armed { get; private set; }
    public bool HelpShown { get; set; }

    /// <summary>The focused property row (index into <see cref="Rows"/>), -1 for none.</summary>
    public int Focus { get; private set; } = -1;

    /// <summary>Text being typed into the focused row; null when not editing.</summary>
    public string? Typing { get; private set; }

    /// <summary>The loader's message for the value just refused.</summary>
    public string? FieldError { get; private set; }

    /// <summary>The host should play the level now (and call <see cref="Returned"/> after).</summary>
    public bool WantsTestPlay { get; set; }

    /// <summary>The host should close the editor.</summary>
    public bool WantsLeave { get; set; }

    /// <summary>The box being dragged for a box selection (level points), while it is.</summary>
    public (Vector2 A, Vector2 B)? SelectionBox => drag == DragKind.Box ? (dragStart, dragAt) : null;

    /// <summary>
    /// The turn handle (above the object) and the size handle (to its right) of a single selected object, level
    /// points; null with none or several selected.
    /// </summary>
    public (Vector2 Centre, Vector2 Turn, Vector2 Size)? Handles
    {
        get
        {
            // The root has no parent and so gets no handles.
            if (Mode != EditorMode.Select || Editor.Selection.Count != 1 || Editor.Selected is not { Parent: not null } o)
                return null;
            var shape = ObjectShape.Of(o);
            var s = o.Scale;
            // The larger scaled half-size serves both handles, so they stand equally far from the
            // centre and clear of the shape at any turn. Half-size (1, 0.5) with scale (2, 1)
            // gives 2; Abs keeps a mirrored object's reach positive.
            var reach = MathF.Max(shape.HalfSize.X * MathF.Abs(s.X), shape.HalfSize.Y * MathF.Abs(s.Y));
            var c = o.ToLevel(shape.Centre);
            var a = o.LevelRotation * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(a);
            // Divided by the zoom so the gap looks the same size at any zoom: 0.35 at zoom 1,
            // 0.175 at zoom 2.
            var gap = 0.35f / Zoom;
            // The object's own up axis in level space: at 0 degrees (0, 1), at 90 degrees (-1, 0).
            // The size handle uses the matching right axis.
            var up = new Vector2(-sin, cos) * (reach + gap);
            var right = new Vector2(cos, sin) * (reach + gap);
            return (c, c + up, c + right);
        }
    }

    /// <summary>How near a handle a press must be to take it, world units at this zoom.</summary>
    public float HandleReach => 0.14f / Zoom;

    /// <summary>The route point last touched in route mode.</summary>
    public int RoutePoint => routePoint;

    public string Status => Editor.Status;

    // ---- property rows ----

    /// <summary>The selected object's authored fields, or the level's own properties when nothing is selected.</summary>
    public List<PropertyRow> Rows()
    {
        var rows = new List<PropertyRow>();
        var check = Editor.Check;
        var doc = Editor.Document;
        // The object the level check complains about, if it names one; its matching row is flagged
        // below.
        var faulty = check.ObjectPath != null ? doc.FindByMessagePath(check.ObjectPath) : null;
        if (Editor.Selected is { } o && o != doc.Root)
        {
            foreach (var key in EditorObject.KeyOrder)
            {
                // Keys without a value still get a row, with empty text, so a field that is not
                // set yet can be typed in.
                var value = o.Get(key);
                rows.Add(new PropertyRow(key, o, null, key, value == null ? "" : LevelText.Compact(value), FieldBounds.For(null, key, o.Name),
                    faulty == o && check.Component == null && check.Field == key));
            }

            // This row is no field of the object: Commit recognises ChildCountField and changes
            // the number of children instead.
            if (o.Component("moveIment") != null)
                rows.Add(new PropertyRow("ring: children", o, null, ChildCountField, o.Children.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), "1 to 24, stood evenly round the ring", false));
            foreach (var c in o.Components)
            {
                foreach (var f in c.Fields)
                    rows.Add(new PropertyRow(c.Type + "." + f.Key, o, c, f.Key, LevelText.Compact(f.Value), FieldBounds.For(c.Type, f.Key), faulty == o && check.Component == c.Type && check.Field == f.Key));
            }

            return rows;
        }

        // Reached with nothing selected or with the root selected: the level's own properties.
        var root = doc.Root;
        rows.Add(new PropertyRow("name", root, null, "name", LevelText.Compact(root.Get("name")), FieldBounds.For(null, "name"), false));
        foreach (var c in root.Components)
        {
            if (c.Type is "landAll" or "LevelSolution")
                continue;
            foreach (var f in c.Fields)
            {
                // Both JSON kinds are left out for gamemanager alone; other components still show
                // theirs as compact text.
                if (f.Value is JsonArray or JsonObject && c.Type == "gamemanager")
                    continue;
                rows.Add(new PropertyRow(c.Type + "." + f.Key, root, c, f.Key, LevelText.Compact(f.Value), FieldBounds.For(c.Type, f.Key), faulty == root && check.Component == c.Type && check.Field == f.Key));
            }
        }

        // Offered while the level has no hint component and the registry knows the type. Once the
        // component exists, its fields come from the loop above instead.
        if (root.Component("LevelHint") == null && Editor.Checker.Registry.TryGet("LevelHint", out _))
            rows.Add(new PropertyRow("hint", root, null, HintField, "", "the level's own hint card text (none: the game's own hint)", false));
        // The row's owner is the counter object, not the root, so a commit writes the position to
        // the counter.
        if (Editor.Counter is { } counter)
            rows.Add(new PropertyRow("counter place", counter, null, "position", LevelText.Compact(counter.Get("position")), FieldBounds.For(null, "position", counter.Name), faulty == counter));
        // Read-only: MoveFocus steps over it and BeginTyping refuses it, so its empty field name
        // never reaches Commit.
        rows.Add(new PropertyRow("background", root, null, "", Editor.BackgroundIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), "by the level's number: a new one every ten levels", false, ReadOnly: true));
        return rows;
    }

    // ---- input ----

    public void Key(EditorKey key, bool ctrl = false, bool shift = false)
    {
        if (key != EditorKey.Escape && key != EditorKey.F2)
            leaveWarned = false;
        // While a row is being edited, the commands below are out of reach: Delete does not remove
        // the object and Ctrl+S does not save.
        if (Typing != null)
        {
            TypingKey(key);
            return;
        }

        // Closing the help uses up the key, so Escape does not also disarm, deselect or leave.
        if (HelpShown && key is EditorKey.Escape or EditorKey.F1 or EditorKey.Question)
        {
            HelpShown = false;
            return;
        }

        var e = Editor;
        switch (key)
        {
            // Must stand before the plain Ctrl+Z case, which would otherwise take Ctrl+Shift+Z as
            // an undo.
            case EditorKey.Z when ctrl && shift:
            case EditorKey.Y when ctrl:
                e.Redo();
                break;
            case EditorKey.Z when ctrl:
                e.Undo();
                break;
            case EditorKey.D when ctrl:
                e.Duplicate();
                break;
            case EditorKey.S when ctrl:
                e.Save();
                break;
            case EditorKey.Delete or EditorKey.Backspace:
                if (Mode == EditorMode.Route && routePoint >= 0)
                {
                    e.RemoveRoutePoint(routePoint);
                    // The next point moves into the removed index, so the index stays unless it
                    // was the last. Removing point 2 of 3 leaves index 1; removing the sole point
                    // leaves -1, none.
                    routePoint = Math.Min(routePoint, e.Route.Count - 1);
                }
                else
                {
                    e.Delete();
                }

                break;
            case EditorKey.Left or EditorKey.Right or EditorKey.Up or EditorKey.Down:
                var step = shift ? LevelEditor.BigNudge : LevelEditor.Nudge;
                var d = key switch
                {
                    EditorKey.Left => new Vector2(-step, 0f),
                    EditorKey.Right => new Vector2(step, 0f),
                    EditorKey.Up => new Vector2(0f, step),
                    _ => new Vector2(0f, -step),
                };
                // The route can shrink while routePoint keeps its value, hence the upper check.
                // Without a valid point the arrows nudge the selection, even in route mode.
                if (Mode == EditorMode.Route && routePoint >= 0 && routePoint < e.Route.Count)
                    e.MoveRoutePoint(routePoint, e.Route[routePoint] + d);
                else
                    NudgeIgnoringGrid(d);
                break;
            case EditorKey.Q:
                e.Rotate(shift ? 90f : 15f);
                break;
            case EditorKey.E:
                e.Rotate(shift ? -90f : -15f);
                break;
            case EditorKey.Minus:
                e.Resize(1f / 1.1f);
                break;
            case EditorKey.Plus:
                e.Resize(1.1f);
                break;
            case EditorKey.G:
                var i = Array.IndexOf(Grids, e.Grid);
                // From 0.25, index 3, (3 + 1) % 4 is 0: off. A grid that is not in the list gives
                // -1 and so also goes to off.
                e.Grid = Grids[(i + 1) % Grids.Length];
                e.Status = e.Grid == 0f ? "grid off" : $"grid {e.Grid.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
                break;
            case EditorKey.T:
                Mode = Mode == EditorMode.Route ? EditorMode.Select : EditorMode.Route;
                Armed = null;
                e.Status = Mode == EditorMode.Route ? "route mode: click adds a point, drag moves one, Del removes it" : "select mode";
                break;
            case EditorKey.W:
                if (e.Selected is { } hazard && hazard != e.Document.Root)
                    e.ToggleWatch(hazard);
                break;
            case EditorKey.P:
                StartProof();
                break;
            case EditorKey.K:
                // Does nothing until a proof has a quota to suggest.
                if (e.Proof?.SuggestedQuota is { } q)
                    e.SetLevelNumber("peopletofinish", q);
                break;
            case EditorKey.Tab:
                MoveFocus(shift ? -1 : 1);
                break;
            case EditorKey.Enter:
                BeginTyping();
                break;
            case EditorKey.Space or EditorKey.F5:
                WantsTestPlay = true;
                break;
            case EditorKey.Home:
                ViewCentre = Vector2.Zero;
                Zoom = 1f;
                break;
            case EditorKey.F1 or EditorKey.Question:
                HelpShown = !HelpShown;
                break;
            case EditorKey.Escape:
                // One press undoes one layer: armed item, then row focus, then selection, and with
                // none of these left it leaves. The order keeps a stray Escape from closing the
                // editor while something is still active.
                if (Armed != null)
                    Armed = null;
                else if (Focus >= 0)
                    Focus = -1;
                else if (e.Selection.Count > 0)
                    e.Selection.Clear();
                else
                    Leave();
                break;
            case EditorKey.F2:
                Leave();
                break;
        }
    }

    private void Leave()
    {
        // With unsaved changes the first request just warns; a second with no other key between
        // goes through.
        if (Editor.Dirty && !leaveWarned)
        {
            leaveWarned = true;
            Editor.Status = "unsaved changes: Ctrl+S saves; Esc or F2 again leaves without saving";
            return;
        }

        WantsLeave = true;
    }

    private void NudgeIgnoringGrid(Vector2 d)
    {
        // The grid is switched off for the move and put back after, since a nudge step may be
        // finer than the grid and would be lost to snapping.
        var grid = Editor.Grid;
        Editor.Grid = 0f;
        Editor.Move(d, "nudge");
        Editor.Grid = grid;
    }

    /// <summary>A character typed (while a property is being edited).</summary>
    public void Type(char c)
    {
        // With no row being edited, '?' acts as the help key and other characters are dropped.
        if (Typing == null)
        {
            if (c == '?')
                Key(EditorKey.Question);
            return;
        }

        // Enter, Backspace and Tab may also arrive as control characters; TypingKey handles them,
        // so they must not land in the text.
        if (!char.IsControl(c))
            Typing += c;
    }

    private void TypingKey(EditorKey key)
    {
        switch (key)
        {
            case EditorKey.Escape:
                // Drops the text without setting it; the row keeps its focus.
                Typing = null;
                FieldError = null;
                break;
            case EditorKey.Backspace:
                if (Typing!.Length > 0)
                    Typing = Typing[..^1];
                break;
            case EditorKey.Enter:
                Commit();
                break;
            case EditorKey.Tab:
                Commit();
                // Typing is still set when the value was refused; focus then stays on the row so
                // the value can be corrected.
                if (Typing == null)
                    MoveFocus(1);
                break;
        }
    }

    private void Commit()
    {
        var rows = Rows();
        // The rows may have changed since the focus was set; with no row at that index the text is
        // dropped.
        if (Focus < 0 || Focus >= rows.Count)
        {
            Typing = null;
            return;
        }

        var row = rows[Focus];
        if (row.Field == ChildCountField)
        {
            // NumberStyles.None takes digits alone, so "-3", "+3" and " 3" are refused, as are 0
            // and 25 by the range.
            if (int.TryParse(Typing, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 24)
            {
                Editor.SetChildCount(row.Owner, n);
                FieldError = null;
                Typing = null;
            }
            else
            {
                FieldError = "a ring carries 1 to 24 children";
            }

            return;
        }

        // Both calls return null when the value is accepted, otherwise the message to show.
        var refused = row.Field == HintField ? Editor.SetHint(Typing!) : Editor.SetField(row.Owner, row.Component, row.Field, Typing!);
        if (refused != null)
        {
            // Typing is left as it is, so the refused text stays open for editing.
            FieldError = refused;
            return;
        }

        FieldError = null;
        Typing = null;
    }

    /// <summary>Focuses property row <paramref name="index"/> (a click on it).</summary>
    public void FocusRow(int index, bool edit = false)
    {
        var rows = Rows();
        // An index outside the list clears the focus. Text not yet committed is discarded, not
        // set.
        Focus = index >= 0 && index < rows.Count ? index : -1;
        Typing = null;
        FieldError = null;
        if (edit)
            BeginTyping();
    }

    /// <summary>Empties the text being typed (a script replaces a field's text rather than adding to it).</summary>
    public void ClearTyping()
    {
        if (Typing != null)
            Typing = "";
    }

    /// <summary>Focuses the row whose label is <paramref name="label"/>; false when there is none.</summary>
    public bool FocusRow(string label, bool edit = false)
    {
        // Matches the whole label, case included, and takes the first row that has it.
        var index = Rows().FindIndex(r => r.Label == label);
        if (index < 0)
            return false;
        FocusRow(index, edit);
        return true;
    }

    private void MoveFocus(int by)
    {
        var rows = Rows();
        if (rows.Count == 0)
            return;
        // With no focus, forward starts at the first row and back at the last. Adding the count
        // keeps the remainder from going negative: from row 0 of 5 going back, (0 - 1 + 5) % 5 is
        // 4.
        var next = Focus < 0 ? (by > 0 ? 0 : rows.Count - 1) : (Focus + by + rows.Count) % rows.Count;
        // Limits the search to one round, so a list of read-only rows cannot loop forever.
        var guard = rows.Count;
        while (rows[next].ReadOnly && guard-- > 0)
            next = (next + by + rows.Count) % rows.Count;
        Focus = next;
    }

    private void BeginTyping()
    {
        var rows = Rows();
        if (Focus < 0 || Focus >= rows.Count || rows[Focus].ReadOnly)
            return;
        // Starts from the present value, so typing adds to it; ClearTyping is for replacing it.
        Typing = rows[Focus].Value;
        FieldError = null;
    }

    /// <summary>Arms a palette item: the next click in the level places it.</summary>
    public void Arm(string id)
    {
        Armed = Palette.Get(id);
        Mode = EditorMode.Select;
        Editor.Status = $"click in the level to place: {Armed.Label.ToLowerInvariant()} (Esc: none)";
    }

    public void PointerDown(Vector2 at, bool shift = false)
    {
        // A press anywhere in the level discards text not yet committed.
        Typing = null;
        FieldError = null;
        dragStart = at;
        dragAt = at;
        drag = DragKind.None;
        var e = Editor;
        if (Mode == EditorMode.Route)
        {
            // The reach shrinks as the view gets closer, so it covers the same distance on screen.
            routePoint = e.RoutePointAt(at, 0.15f / Zoom);
            if (routePoint < 0)
            {
                e.AddRoutePoint(at);
                routePoint = e.Route.Count - 1;
            }

            // A point just added is dragged at once, so press, move and release place it in one
            // go.
            drag = DragKind.RoutePoint;
            // A new object marks this drag as one gesture for the editor, until PointerUp clears
            // it.
            e.Gesture = new object();
            return;
        }

        if (Armed != null)
        {
            e.Place(Armed, at);
            // Shift keeps the item armed so several can be placed. The drag kind stays None, so
            // moving or releasing afterwards does nothing to the new object.
            if (!shift)
                Armed = null;
            return;
        }

        // Tested before the objects, so a handle lying over another object still takes the press.
        // If both handles are in reach, turning wins.
        if (Handles is { } h)
        {
            var grab = Vector2.Distance(at, h.Turn) <= HandleReach ? DragKind.Rotate : Vector2.Distance(at, h.Size) <= HandleReach ? DragKind.Scale : DragKind.None;
            if (grab != DragKind.None)
            {
                drag = grab;
                handleCentre = h.Centre;
                e.Gesture = new object();
                return;
            }
        }

        var hits = e.At(at);
        if (hits.Count == 0)
        {
            // Shift keeps the selection, so the box can add to it.
            if (!shift)
                e.Selection.Clear();
            drag = DragKind.Box;
            return;
        }

        // A plain press on a lone hit that is already selected leaves the selection alone, so a
        // group can be dragged by one of its members. With several objects under the pointer,
        // ClickSelect decides among them.
        if (shift || !hits.Exists(h => e.Selection.Contains(h)) || hits.Count > 1)
            e.ClickSelect(at, shift);
        // Row indexes belong to the rows of the former selection and may mean other fields now.
        Focus = -1;
        if (e.Selection.Count > 0)
        {
            drag = DragKind.Move;
            e.Gesture = new object();
        }
    }

    public void PointerMove(Vector2 at)
    {
        if (drag == DragKind.None)
            return;
        dragAt = at;
        var e = Editor;
        switch (drag)
        {
            case DragKind.Move:
                // Keeps a small shake during a click from shifting the object.
                if (Vector2.Distance(at, dragStart) > 0.02f)
                {
                    var moving = e.Selection.ToList();
                    // The offset is the whole way from the press point, not the step since the
                    // last move.
                    e.MoveObjects(moving, at - dragStart);
                }

                break;
            case DragKind.RoutePoint:
                e.MoveRoutePoint(routePoint, at);
                break;
            case DragKind.Rotate:
                var from = dragStart - handleCentre;
                var to = at - handleCentre;
                // The signed angle from press to pointer, in degrees, counter-clockwise positive:
                // from straight above the centre to its right is 0 - 90 = -90. Crossing the
                // half-turn can add or take 360, which is the same rotation.
                var turn = (MathF.Atan2(to.Y, to.X) - MathF.Atan2(from.Y, from.X)) * 180f / MathF.PI;
                // With the grid on, turns go in steps of 15 degrees.
                if (e.Grid > 0f)
                    turn = MathF.Round(turn / 15f) * 15f;
                e.Rotate(turn);
                break;
            case DragKind.Scale:
                var was = Vector2.Distance(dragStart, handleCentre);
                var now = Vector2.Distance(at, handleCentre);
                // Too near the centre the ratio would divide by almost zero or shrink the object
                // to nothing, so such moves are skipped.
                if (was > 1e-3f && now > 1e-3f)
                    e.Resize(Math.Clamp(now / was, 0.1f, 10f));
                break;
        }
    }

    public void PointerUp(Vector2 at, bool shift = false)
    {
        if (drag == DragKind.Box)
            Editor.BoxSelect(dragStart, at, shift);
        else if (drag != DragKind.None)
            PointerMove(at);
        drag = DragKind.None;
        Editor.Gesture = null;
    }

    // ---- proof and test-play ----

    /// <summary>Starts the proof over <see cref="ProofSeeds"/> in the background (the host's prover); false without one or while one runs.</summary>
    public bool StartProof(bool wait = false)
    {
        var e = Editor;
        if (prover == null)
        {
            e.Status = "no built-in player here to prove the level";
            return false;
        }

        // A running proof is left to finish, not replaced.
        if (e.Proof is { Finished: false })
            return false;
        if (!e.Check.Ok)
        {
            e.Status = "the level check fails; fix it before proving: " + e.Check.Message;
            return false;
        }

        // With wait, the run is over before the next line, which reads its results; otherwise it
        // goes on in the background and Frame reports it.
        e.Proof = wait
            ? ProofRun.RunNow(prover, ContentFolder, e.LevelNumber, e.Text, ProofSeeds)
            : ProofRun.Start(prover, ContentFolder, e.LevelNumber, e.Text, ProofSeeds);
        e.Status = wait ? ProofSummary() : $"proving over {ProofSeeds.Length} seeds...";
        return true;
    }

    /// <summary>Called every frame: notes a finished proof.</summary>
    public void Frame()
    {
        // notedProof makes a run's summary appear once; without it, the status would be
        // overwritten on each frame and hide later messages.
        if (Editor.Proof is { Finished: true } run && run != notedProof)
        {
            notedProof = run;
            Editor.Status = ProofSummary();
        }
    }

    private ProofRun? notedProof;

    /// <summary>
    /// Empty without a proof. Three wins over four seeds and a quota of 5 read "proof: won 3 of 4
    /// seeds; suggested quota 5 (K sets it)".
    /// </summary>
    public string ProofSummary()
    {
        if (Editor.Proof is not { } p)
            return "";
        var r = p.Results;
        var won = r.Count(static x => x.Won);
        var quota = p.SuggestedQuota is { } q ? $"; suggested quota {q} (K sets it)" : "";
        return $"proof: won {won} of {r.Length} seeds{quota}";
    }

    /// <summary>The host is back from a test-play: the editor is as it was.</summary>
    public void Returned()
    {
        // Space or F5 sets this flag and no other code in the class clears it, so the host must
        // call here after playing.
        WantsTestPlay = false;
        Editor.Status = "back from the test-play";
    }
}
