using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>
/// The level being edited and everything done to it: selection, the operations (place, move, rotate, resize,
/// duplicate, delete, fields, level properties, the route), unlimited undo and redo, the loader's check after every
/// change, the proof and the save. Headless: a window draws it and feeds it input.
/// </summary>
public sealed class LevelEditor
{
    /// <summary>Shipped files carry their own number; the first one after the last.</summary>
    public const string DraftSuffix = ".draft";

    /// <summary>Nudge steps (arrows, and with Shift), world units.</summary>
    public const float Nudge = 0.05f;
    public const float BigNudge = 0.5f;

    private readonly LevelChecker checker;
    private int cycle;

    public LevelEditor(LevelDocument document, LevelChecker checker, string levelsFolder, string fileName, int levelNumber)
    {
        Document = document;
        this.checker = checker;
        LevelsFolder = Path.GetFullPath(levelsFolder);
        FileName = fileName;
        LevelNumber = levelNumber;
        Recheck();
    }

    public LevelDocument Document { get; }
    public EditHistory History { get; } = new();
    public LevelChecker Checker => checker;

    /// <summary>Folder the level is saved in (a content folder's levels/, or the user level folder).</summary>
    public string LevelsFolder { get; }

    /// <summary>The file's name in <see cref="LevelsFolder"/> ("level07.json").</summary>
    public string FileName { get; private set; }

    /// <summary>The level's number in play order (its background and its place among the levels).</summary>
    public int LevelNumber { get; }

    public List<EditorObject> Selection { get; } = [];
    public EditorObject? Selected => Selection.Count > 0 ? Selection[^1] : null;

    public CheckResult Check { get; private set; } = null!;

    /// <summary>The level as the file would be written now.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Changed since the last save (or the start).</summary>
    public bool Dirty { get; private set; }

    /// <summary>The last thing the editor has to say (saved, refused, undone...).</summary>
    public string Status { get; set; } = "";

    /// <summary>The file as the loader's messages name it: its folder's parent, the folder and the file ("content/levels/level07.json").</summary>
    public string Label => LabelOf(Path.Combine(LevelsFolder, FileName));

    /// <summary>A level file's label in the loader's form.</summary>
    public static string LabelOf(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var parent = Path.GetFileName(Path.GetDirectoryName(folder)) ?? "";
        return (parent.Length > 0 ? parent + "/" : "") + Path.GetFileName(folder) + "/" + Path.GetFileName(full);
    }

    public ProofRun? Proof { get; set; }

    /// <summary>Grid snap for moves, world units; 0 for none.</summary>
    public float Grid { get; set; }

    /// <summary>Opens level file <paramref name="path"/> (a fault reading it is a <see cref="ContentException"/>).</summary>
    public static LevelEditor Open(string path, LevelChecker checker, int levelNumber)
    {
        var name = Path.GetFileName(path);
        var label = LabelOf(path);
        var doc = LevelDocument.Parse(ContentJson.ReadFile(path, label), label);
        return new LevelEditor(doc, checker, Path.GetDirectoryName(Path.GetFullPath(path))!, name, levelNumber);
    }

    /// <summary>A new level from the starter layout, to be saved as the next level after the last in <paramref name="levelsFolder"/> (and after <paramref name="shipped"/>).</summary>
    public static LevelEditor New(LevelChecker checker, string levelsFolder, int shipped)
    {
        var number = NextNumber(levelsFolder, shipped);
        var name = $"level{number:00}.json";
        var doc = LevelDocument.Parse(StarterLevel.Text, LabelOf(Path.Combine(levelsFolder, name)));
        var editor = new LevelEditor(doc, checker, levelsFolder, name, number);
        editor.RenameRoot(Path.GetFileNameWithoutExtension(name));
        editor.Dirty = true;
        return editor;
    }

    /// <summary>The number after the last level file of a folder, and after <paramref name="atLeast"/>.</summary>
    public static int NextNumber(string levelsFolder, int atLeast)
    {
        var last = atLeast;
        if (Directory.Exists(levelsFolder))
        {
            foreach (var f in Directory.GetFiles(levelsFolder, "level*.json"))
            {
                var digits = Path.GetFileNameWithoutExtension(f)[5..];
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                    last = Math.Max(last, n);
            }
        }

        return last + 1;
    }

    // ---- changes ----

    /// <summary>
    /// A drag in progress: edits made under the same gesture replace each other, so a whole drag is one step to undo.
    /// Null between gestures.
    /// </summary>
    public object? Gesture { get; set; }

    private object? lastGesture;

    /// <summary>Runs <paramref name="build"/> as one undoable edit; false when it changed nothing.</summary>
    public bool Apply(string label, Action<EditBatch> build)
    {
        if (Gesture != null && ReferenceEquals(Gesture, lastGesture) && History.CanUndo)
            History.Undo();
        var batch = new EditBatch();
        build(batch);
        if (!History.Push(label, batch.Changes))
        {
            if (Gesture != null && ReferenceEquals(Gesture, lastGesture))
            {
                // The drag came back to where it began: the level is as before the gesture.
                lastGesture = null;
                Changed(label);
            }

            return false;
        }

        lastGesture = Gesture;
        Changed(label);
        return true;
    }

    public bool Undo()
    {
        lastGesture = null;
        var label = History.Undo();
        if (label == null)
            return false;
        Changed("undo " + label);
        return true;
    }

    public bool Redo()
    {
        lastGesture = null;
        var label = History.Redo();
        if (label == null)
            return false;
        Changed("redo " + label);
        return true;
    }

    private void Changed(string what)
    {
        Dirty = true;
        Selection.RemoveAll(o => o != Document.Root && o.Parent == null);
        Recheck();
        Status = Check.Ok ? what : what + ": " + Check.Message;
    }

    private void Recheck()
    {
        Text = LevelText.Write(Document);
        Check = checker.Check(Text, Label);
    }

    // ---- selection ----

    /// <summary>The objects a click can pick: the root's children, and the children of plain holders (objects without components).</summary>
    public IEnumerable<EditorObject> Pickable()
    {
        foreach (var c in Document.Root.Children)
        {
            // The arrivals counter stands in canvas units, not in the level: it is set in the level's properties.
            if (c.Name == "posTextPeople")
                continue;
            foreach (var p in PickableUnder(c))
                yield return p;
        }
    }

    private static IEnumerable<EditorObject> PickableUnder(EditorObject o)
    {
        if (o.Components.Count == 0 && o.Children.Count > 0)
        {
            foreach (var c in o.Children)
            {
                foreach (var p in PickableUnder(c))
                    yield return p;
            }

            yield break;
        }

        yield return o;
    }

    /// <summary>The objects under a level point, topmost (last drawn) first.</summary>
    public List<EditorObject> At(Vector2 point, float slack = 0.04f)
    {
        var hits = new List<(EditorObject O, float Area)>();
        foreach (var o in Pickable())
        {
            var shape = ObjectShape.Of(o);
            if (shape.Contains(o, point, slack))
                hits.Add((o, shape.HalfSize.X * shape.HalfSize.Y));
        }

        // Smaller things lie on bigger ones: they come first, so a marker on a platform can be picked.
        return hits.OrderBy(static h => h.Area).Select(static h => h.O).ToList();
    }

    /// <summary>Selects what is at <paramref name="point"/>; a second click at the same place picks the next one below.</summary>
    public EditorObject? ClickSelect(Vector2 point, bool add = false)
    {
        var hits = At(point);
        if (hits.Count == 0)
        {
            if (!add)
                Selection.Clear();
            return null;
        }

        var current = Selected;
        var index = current != null ? hits.IndexOf(current) : -1;
        var pick = index >= 0 && !add ? hits[(index + 1) % hits.Count] : hits[0];
        if (add)
        {
            if (!Selection.Remove(pick))
                Selection.Add(pick);
        }
        else
        {
            Selection.Clear();
            Selection.Add(pick);
        }

        cycle = hits.Count;
        return pick;
    }

    /// <summary>How many objects stood under the last click (to show that a click cycles).</summary>
    public int Overlapping => cycle;

    /// <summary>Selects every pickable object whose position lies in the box.</summary>
    public void BoxSelect(Vector2 a, Vector2 b, bool add = false)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        if (!add)
            Selection.Clear();
        foreach (var o in Pickable())
        {
            var p = o.LevelPosition;
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && !Selection.Contains(o))
                Selection.Add(o);
        }
    }

    public void Select(EditorObject? o)
    {
        Selection.Clear();
        if (o != null)
            Selection.Add(o);
    }

    // ---- operations on the selection ----

    /// <summary>Moves the selection by a level-space offset (snapped to the grid when one is set).</summary>
    public bool Move(Vector2 delta, string label = "move") => MoveObjects(Selection, delta, label);

    public bool MoveObjects(IReadOnlyList<EditorObject> objects, Vector2 delta, string label = "move")
    {
        if (objects.Count == 0 || delta == Vector2.Zero)
            return false;
        return Apply(label, batch =>
        {
            foreach (var o in TopMost(objects))
            {
                if (o.Parent == null)
                    continue;
                var target = o.LevelPosition + delta;
                if (Grid > 0f)
                    target = new Vector2(MathF.Round(target.X / Grid) * Grid, MathF.Round(target.Y / Grid) * Grid);
                var local = o.LevelToParent(target);
                var shift = target - o.LevelPosition;
                SetPosition(batch, o, local);
                ShiftWorldLines(batch, o, shift);
            }
        });
    }

    /// <summary>Moves one object so that its position is <paramref name="level"/> (a drag).</summary>
    public bool MoveTo(EditorObject o, Vector2 level, string label = "move") => MoveObjects([o], level - o.LevelPosition, label);

    /// <summary>Turns the selection by <paramref name="degrees"/> (counter-clockwise); a turret's direction code follows a turn to a right angle.</summary>
    public bool Rotate(float degrees) => Selection.Count > 0 && Apply("rotate", batch =>
    {
        foreach (var o in TopMost(Selection))
        {
            if (o.Parent == null)
                continue;
            var r = o.Rotation + degrees;
            r = ((r % 360f) + 360f) % 360f;
            batch.Add(PropChange.Set(o.Props, "rotation", LevelText.Number(r), EditorObject.KeyOrder));
            if (o.Component("gun") is { } gun)
            {
                var level = ((o.LevelRotation - o.Rotation + r) % 360f + 360f) % 360f;
                var code = MathF.Round(level) switch { 0f or 360f => 2, 90f => 0, 180f => 3, 270f => 1, _ => -1 };
                if (code >= 0)
                    batch.Add(PropChange.Set(gun.Fields, "direction_selector", JsonValue.Create(code)));
            }
        }
    });

    /// <summary>
    /// Resizes the selection by <paramref name="factor"/>: sizes written in sprite names and colliders (as the shipped
    /// files size things) grow together; an object without them gets a scale.
    /// </summary>
    public bool Resize(float factor) => Selection.Count > 0 && factor > 0f && Apply("resize", batch =>
    {
        foreach (var o in TopMost(Selection))
        {
            if (o.Parent != null)
                ResizeObject(batch, o, factor);
        }
    });

    private static void ResizeObject(EditBatch batch, EditorObject o, float factor)
    {
        var sized = false;
        foreach (var c in o.Components)
        {
            switch (c.Type)
            {
                case "SpriteRenderer" when c.Get("Sprite") is JsonValue s && s.TryGetValue(out string? name) && ObjectShape.SpriteSize(name) is { } size:
                    var colon = name.LastIndexOf(':');
                    var arg = name[(colon + 1)..].Contains('x')
                        ? $"{F(size.X * factor)}x{F(size.Y * factor)}"
                        : F(size.X * factor);
                    batch.Add(PropChange.Set(c.Fields, "Sprite", JsonValue.Create(name[..(colon + 1)] + arg)));
                    sized = true;
                    break;
                case "BoxCollider" when c.Get("Size") is JsonArray:
                    var v = EditorObject.ReadVector(c.Get("Size"), Vector2.One) * factor;
                    batch.Add(PropChange.Set(c.Fields, "Size", LevelText.Pair(v.X, v.Y)));
                    ScaleOffset(batch, c, factor);
                    sized = true;
                    break;
                case "CircleCollider" when c.Get("Radius") is JsonValue r && r.TryGetValue(out double radius):
                    batch.Add(PropChange.Set(c.Fields, "Radius", LevelText.Number(radius * factor)));
                    ScaleOffset(batch, c, factor);
                    sized = true;
                    break;
                case "PolygonCollider" when c.Get("Points") is JsonArray pts:
                    batch.Add(PropChange.Set(c.Fields, "Points", ScalePoints(pts, factor)));
                    sized = true;
                    break;
                case "LineRenderer" when c.Get("UseWorldSpace") is JsonValue w && w.TryGetValue(out bool world) && !world && c.Get("Points") is JsonArray lp:
                    batch.Add(PropChange.Set(c.Fields, "Points", ScalePoints(lp, factor)));
                    break;
            }
        }

        if (!sized)
        {
            var s = o.Scale * factor;
            batch.Add(PropChange.Set(o.Props, "scale", s.X == s.Y ? LevelText.Number(s.X) : LevelText.Pair(s.X, s.Y), EditorObject.KeyOrder));
        }
    }

    private static void ScaleOffset(EditBatch batch, EditorComponent c, float factor)
    {
        if (c.Get("Offset") is JsonArray)
        {
            var off = EditorObject.ReadVector(c.Get("Offset"), Vector2.Zero) * factor;
            batch.Add(PropChange.Set(c.Fields, "Offset", LevelText.Pair(off.X, off.Y)));
        }
    }

    private static JsonArray ScalePoints(JsonArray pts, float factor)
    {
        var scaled = new JsonArray();
        foreach (var p in pts)
        {
            if (p is not JsonArray a)
            {
                scaled.Add(p?.DeepClone());
                continue;
            }

            var q = new JsonArray();
            for (var i = 0; i < a.Count; i++)
                q.Add(i < 2 && a[i] is JsonValue v && v.TryGetValue(out double d) ? LevelText.Number(d * factor) : a[i]?.DeepClone());
            scaled.Add(q);
        }

        return scaled;
    }

    /// <summary>Deletes the selection (the root stays).</summary>
    public bool Delete()
    {
        var doomed = TopMost(Selection).Where(static o => o.Parent != null).ToList();
        if (doomed.Count == 0)
            return false;
        var done = Apply(doomed.Count == 1 ? "delete " + doomed[0].Name : $"delete {doomed.Count} objects", batch =>
        {
            foreach (var o in doomed)
                batch.Add(ChildChange.Remove(o));
        });
        Selection.Clear();
        return done;
    }

    /// <summary>Copies the selection beside itself, with fresh names; references inside each copy follow it.</summary>
    public bool Duplicate()
    {
        var sources = TopMost(Selection).Where(static o => o.Parent != null).ToList();
        if (sources.Count == 0)
            return false;
        var copies = new List<EditorObject>();
        var done = Apply("duplicate", batch =>
        {
            foreach (var o in sources)
            {
                var copy = o.Clone();
                var parent = o.Parent!;
                var name = FreeName(parent, o.Name, null);
                var renames = new Dictionary<string, string>(StringComparer.Ordinal) { [o.Path] = Join(parent.Path, name) };
                SetName(copy, name);
                Rewrite(copy, renames);
                batch.Add(ChildChange.Insert(parent, copy, parent.Children.IndexOf(o) + 1));
                var shift = new Vector2(0.3f, -0.3f);
                SetPosition(batch, copy, copy.LevelToParent(o.LevelPosition + shift));
                ShiftWorldLines(batch, copy, shift);
                copies.Add(copy);
            }
        });
        if (done)
        {
            Selection.Clear();
            Selection.AddRange(copies);
        }

        return done;
    }

    /// <summary>
    /// Sets how many children a ring (<c>moveIment</c>) carries: copies of its last child are added (with fresh
    /// names), or the last ones taken away; at least one stays.
    /// </summary>
    public bool SetChildCount(EditorObject ring, int count)
    {
        if (ring.Children.Count == 0 || count < 1 || count > 24 || count == ring.Children.Count)
            return false;
        return Apply($"{count} in the ring", batch =>
        {
            while (ring.Children.Count > count)
                batch.Add(ChildChange.Remove(ring.Children[^1]));
            while (ring.Children.Count < count)
            {
                var copy = ring.Children[^1].Clone();
                SetName(copy, FreeName(ring, copy.Name, null));
                batch.Add(ChildChange.Insert(ring, copy, ring.Children.Count));
            }
        });
    }

    // ---- fields ----

    /// <summary>
    /// Sets a field from typed text (JSON: a number, true/false, [x, y], "text"; bare words are taken as text; empty
    /// removes the field, back to its default). A value that makes the check fail where it passed, or fail anew, is
    /// refused: the level stays as it was and the loader's message comes back.
    /// </summary>
    public string? SetField(EditorObject o, EditorComponent? component, string field, string typed)
    {
        JsonNode? value = null;
        var remove = typed.Trim().Length == 0;
        if (!remove)
            value = ParseTyped(typed);
        if (component == null && field == "name" && (remove || value is not JsonValue))
            return $"{Label}: object \"{o.MessagePath}\", field \"name\": a name must be a text";
        var before = Check;
        var beforeText = Text;
        var batch = new EditBatch();
        var props = component == null ? o.Props : component.Fields;
        var renamedFrom = component == null && field == "name" ? o.Path : null;
        batch.Add(remove ? PropChange.Remove(props, field) : PropChange.Set(props, field, value, component == null ? EditorObject.KeyOrder : null));
        if (renamedFrom != null && o.Parent != null)
            Rewrite(Document.Root, new Dictionary<string, string>(StringComparer.Ordinal) { [renamedFrom] = o.Path }, batch);
        if (batch.Changes.Count == 0)
            return null;
        var text = LevelText.Write(Document);
        var after = checker.Check(text, Label);
        if (!after.Ok && (before.Ok || after.Message != before.Message))
        {
            batch.Revert();
            Text = beforeText;
            Check = before;
            Status = "refused: " + after.Message;
            return after.Message;
        }

        lastGesture = null;
        History.Push($"set {(component == null ? "" : component.Type + ".")}{field}", batch.Changes);
        Dirty = true;
        Text = text;
        Check = after;
        Status = after.Ok ? $"{field} set" : after.Message!;
        return null;
    }

    /// <summary>Typed text as a JSON value: JSON when it reads as JSON, else the text itself.</summary>
    public static JsonNode? ParseTyped(string typed)
    {
        var t = typed.Trim();
        try
        {
            return JsonNode.Parse(t, null, ContentJson.Options);
        }
        catch (JsonException)
        {
            return JsonValue.Create(t);
        }
    }

    // ---- level properties ----

    public EditorComponent? Manager => Document.Root.Component("gamemanager");

    public int Crowd => IntField(Manager, "spawnpeople", 0);
    public int Quota => IntField(Manager, "peopletofinish", 0);
    public int GemsForWin => IntField(Manager, "gemGiveWin", 10);

    /// <summary>Extra people waiting along the route (the points of the level's waiting list).</summary>
    public int Waiting
    {
        get
        {
            var land = Document.Root.Component("landAll");
            if (land?.Get("listPointPeopleJointLand") is JsonValue v && v.TryGetValue(out string? path) && Document.Find(path) is { } list
                && Manager?.Get("isJointPeople") is JsonValue j && j.TryGetValue(out bool joint) && joint)
                return list.Children.Count;
            return 0;
        }
    }

    /// <summary>Sets a field of the root's <c>gamemanager</c> (crowd, quota, gems); refused like any field.</summary>
    public string? SetLevelNumber(string field, int value) =>
        Manager is { } m ? SetField(Document.Root, m, field, value.ToString(CultureInfo.InvariantCulture)) : $"{Label}: the root has no gamemanager";

    /// <summary>The background this level gets by its number (a new one every ten levels).</summary>
    public int BackgroundIndex => checker.Backgrounds.Length == 0 ? 0 : (LevelNumber - 1) / 10 % checker.Backgrounds.Length;

    /// <summary>The arrivals counter's place in canvas units.</summary>
    public EditorObject? Counter => Document.Named("posTextPeople");

    /// <summary>The level's hint text (the <c>LevelHint</c> component on the root), when the game has one.</summary>
    public string? Hint => Document.Root.Component("LevelHint")?.Get("text") is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>Sets (or with empty text removes) the level's hint; refused when the game has no such component.</summary>
    public string? SetHint(string text)
    {
        var hint = Document.Root.Component("LevelHint");
        if (text.Length == 0)
        {
            if (hint == null)
                return null;
            Apply("remove hint", batch => batch.Add(ComponentChange.Remove(Document.Root, hint)));
            return null;
        }

        if (hint != null)
            return SetField(Document.Root, hint, "text", JsonSerializer.Serialize(text));
        if (!checker.Registry.TryGet("LevelHint", out _))
            return "this game has no level hints";
        var c = new EditorComponent("LevelHint");
        c.Fields.Add(new JsonProp("text", JsonValue.Create(text)));
        Apply("set hint", batch => batch.Add(ComponentChange.Insert(Document.Root, c, Document.Root.Components.Count)));
        return null;
    }

    // ---- the route ----

    public EditorComponent? Solution => Document.Root.Component("LevelSolution");

    /// <summary>The built-in player's route points, level coordinates.</summary>
    public List<Vector2> Route
    {
        get
        {
            var list = new List<Vector2>();
            if (Solution?.Get("path") is JsonArray a)
            {
                foreach (var p in a)
                    list.Add(EditorObject.ReadVector(p, Vector2.Zero));
            }

            return list;
        }
    }

    /// <summary>The hazards the route is timed round (paths).</summary>
    public List<string> Watch
    {
        get
        {
            var list = new List<string>();
            if (Solution?.Get("watch") is JsonArray a)
            {
                foreach (var w in a)
                {
                    if (w is JsonValue v && v.TryGetValue(out string? s))
                        list.Add(s);
                }
            }

            return list;
        }
    }

    public bool SetRoute(IReadOnlyList<Vector2> points, string label = "route") => Apply(label, batch =>
    {
        var solution = EnsureSolution(batch);
        var a = new JsonArray();
        foreach (var p in points)
            a.Add(LevelText.Pair(p.X, p.Y));
        batch.Add(PropChange.Set(solution.Fields, "path", a));
    });

    /// <summary>Adds a route point: after <paramref name="after"/> (-1: at the start; null: at the end).</summary>
    public bool AddRoutePoint(Vector2 at, int? after = null)
    {
        var r = Route;
        r.Insert(after is { } i ? Math.Clamp(i + 1, 0, r.Count) : r.Count, Snap(at));
        return SetRoute(r, "add route point");
    }

    public bool MoveRoutePoint(int index, Vector2 to)
    {
        var r = Route;
        if (index < 0 || index >= r.Count)
            return false;
        r[index] = Snap(to);
        return SetRoute(r, "move route point");
    }

    public bool RemoveRoutePoint(int index)
    {
        var r = Route;
        if (index < 0 || index >= r.Count)
            return false;
        r.RemoveAt(index);
        return SetRoute(r, "remove route point");
    }

    /// <summary>The route point nearest <paramref name="at"/> within <paramref name="radius"/>, or -1.</summary>
    public int RoutePointAt(Vector2 at, float radius = 0.15f)
    {
        var r = Route;
        var best = -1;
        var bestD = radius;
        for (var i = 0; i < r.Count; i++)
        {
            var d = Vector2.Distance(r[i], at);
            if (d <= bestD)
            {
                best = i;
                bestD = d;
            }
        }

        return best;
    }

    /// <summary>Adds the selected hazard to the route's timing (or takes it off).</summary>
    public bool ToggleWatch(EditorObject o) => Apply("route timing", batch =>
    {
        var solution = EnsureSolution(batch);
        var list = Watch;
        if (!list.Remove(o.Path))
            list.Add(o.Path);
        if (list.Count == 0)
        {
            batch.Add(PropChange.Remove(solution.Fields, "watch"));
            return;
        }

        var a = new JsonArray();
        foreach (var w in list)
            a.Add(JsonValue.Create(w));
        batch.Add(PropChange.Set(solution.Fields, "watch", a));
    });

    private EditorComponent EnsureSolution(EditBatch batch)
    {
        if (Solution is { } s)
            return s;
        var c = new EditorComponent("LevelSolution");
        batch.Add(ComponentChange.Insert(Document.Root, c, Document.Root.Components.Count));
        return c;
    }

    private Vector2 Snap(Vector2 p) => Grid > 0f ? new Vector2(MathF.Round(p.X / Grid) * Grid, MathF.Round(p.Y / Grid) * Grid) : p;

    // ---- palette ----

    /// <summary>Places a palette item at a level point; the placed objects become the selection.</summary>
    public bool Place(PaletteItem item, Vector2 at)
    {
        at = Snap(at);
        switch (item.Kind)
        {
            case PaletteKind.Single:
                var single = item.Objects == "target" ? Document.Tagged("Player") : Document.Find(item.Objects);
                if (single == null)
                {
                    Status = $"the level has no {item.Label.ToLowerInvariant()} to move";
                    return false;
                }

                Select(single);
                var movedOnes = new List<EditorObject> { single };
                if (item.Objects == "startPlatform")
                {
                    // The crowd's marker, the rope's anchor and the handle stand on the platform: they go with it.
                    foreach (var n in new[] { "startpos", "ropeStart", "handle" })
                    {
                        if (Document.Named(n) is { } o && o.Parent == Document.Root)
                            movedOnes.Add(o);
                    }
                }

                return MoveObjects(movedOnes, at - single.LevelPosition, "place " + item.Label.ToLowerInvariant());
            case PaletteKind.WaitingPerson:
                return PlaceWaiting(item, at);
            default:
                var placed = new List<EditorObject>();
                var done = Apply("place " + item.Label.ToLowerInvariant(), batch => placed.AddRange(Insert(batch, item.Objects, at)));
                if (done)
                {
                    Selection.Clear();
                    Selection.AddRange(placed);
                }

                return done;
        }
    }

    private bool PlaceWaiting(PaletteItem item, Vector2 at)
    {
        EditorObject? point = null;
        var done = Apply("place waiting person", batch =>
        {
            var root = Document.Root;
            var land = root.Component("landAll");
            var manager = Manager;
            EditorObject? list = null;
            if (land?.Get("listPointPeopleJointLand") is JsonValue v && v.TryGetValue(out string? path))
                list = Document.Find(path);
            if (list == null)
            {
                list = new EditorObject(FreeName(root, "pointsJoint", null));
                batch.Add(ChildChange.Insert(root, list, root.Children.Count));
                if (land != null)
                    batch.Add(PropChange.Set(land.Fields, "listPointPeopleJointLand", JsonValue.Create(list.Path)));
            }

            if (manager != null)
            {
                batch.Add(PropChange.Set(manager.Fields, "isJointPeople", JsonValue.Create(true)));
                if (manager.Get("peoplesJoint") is not JsonArray { Count: > 0 })
                    batch.Add(PropChange.Set(manager.Fields, "peoplesJoint", new JsonArray("@extra/0/0", "@extra/0/1", "@extra/0/2")));
            }

            point = new EditorObject(FreeName(list, "point0", null));
            var local = list.Parent == null ? at : new EditorObject("probe") { Parent = list }.LevelToParent(at);
            point.Props.Add(new JsonProp("position", LevelText.Pair(local.X, local.Y)));
            batch.Add(ChildChange.Insert(list, point, list.Children.Count));
            Insert(batch, item.Objects, at);
        });
        if (done && point != null)
            Select(point);
        return done;
    }

    // New objects from a palette group under the root, names made free and references inside the group following.
    private List<EditorObject> Insert(EditBatch batch, string objectsJson, Vector2 at)
    {
        var root = Document.Root;
        var group = JsonNode.Parse(objectsJson, null, ContentJson.Options) as JsonArray ?? throw new InvalidOperationException("a palette group is an array");
        var wrapper = new JsonObject { ["name"] = "group", ["children"] = group };
        var parsed = LevelDocument.Parse(wrapper.ToJsonString(), "palette").Root;
        var renames = new Dictionary<string, string>(StringComparer.Ordinal);
        var taken = new HashSet<string>(root.Children.Select(static c => c.Name), StringComparer.Ordinal);
        foreach (var o in parsed.Children)
        {
            var name = FreeName(root, o.Name, taken);
            taken.Add(name);
            renames[o.Name] = name;
        }

        var placed = new List<EditorObject>();
        foreach (var o in parsed.Children.ToList())
        {
            o.Parent = null;
            SetName(o, renames[o.Name]);
            Rewrite(o, renames);
            var p = o.Position + at;
            o.Props.RemoveAll(static q => q.Key == "position");
            InsertKey(o.Props, "position", LevelText.Pair(p.X, p.Y));
            foreach (var c in o.Components)
            {
                if (c.Type == "LineRenderer" && IsWorldSpace(c) && c.Get("Points") is JsonArray pts)
                    SetFieldDirect(c, "Points", ShiftPoints(pts, at));
            }

            batch.Add(ChildChange.Insert(root, o, root.Children.Count));
            placed.Add(o);
        }

        return placed;
    }

    // ---- save ----

    /// <summary>
    /// Writes the level through a durable replace: a level that passes the check to its file; one that fails only to
    /// a draft beside it (a name the loader does not read), so a shipped level is never overwritten by a broken one.
    /// </summary>
    public SaveResult Save()
    {
        Directory.CreateDirectory(LevelsFolder);
        var draft = !Check.Ok;
        var path = Path.Combine(LevelsFolder, draft ? FileName + DraftSuffix : FileName);
        try
        {
            DurableFile.Write(path, Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"could not save {path}: {e.Message}";
            return new SaveResult(false, path, draft, Status);
        }

        if (!draft)
            Dirty = false;
        Status = draft ? $"saved as a draft, {Path.GetFileName(path)} (the level check fails: {Check.Message})" : $"saved {path}";
        return new SaveResult(true, path, draft, Status);
    }

    // ---- helpers ----

    private void RenameRoot(string name)
    {
        SetName(Document.Root, name);
        Recheck();
    }

    private static void SetName(EditorObject o, string name)
    {
        var i = o.Props.FindIndex(static p => p.Key == "name");
        if (i >= 0)
            o.Props[i].Value = JsonValue.Create(name);
        else
            o.Props.Insert(0, new JsonProp("name", JsonValue.Create(name)));
    }

    private static void SetPosition(EditBatch batch, EditorObject o, Vector2 local) =>
        batch.Add(PropChange.Set(o.Props, "position", LevelText.Pair(local.X, local.Y), EditorObject.KeyOrder));

    // Line renderers in world space (tracks) hold level coordinates: they move with their object.
    private static void ShiftWorldLines(EditBatch batch, EditorObject o, Vector2 shift)
    {
        if (shift == Vector2.Zero)
            return;
        foreach (var d in o.SelfAndDescendants())
        {
            foreach (var c in d.Components)
            {
                if (c.Type == "LineRenderer" && IsWorldSpace(c) && c.Get("Points") is JsonArray pts && pts.Count > 0)
                    batch.Add(PropChange.Set(c.Fields, "Points", ShiftPoints(pts, shift)));
            }
        }
    }

    private static bool IsWorldSpace(EditorComponent c) => c.Get("UseWorldSpace") is not JsonValue v || !v.TryGetValue(out bool b) || b;

    private static JsonArray ShiftPoints(JsonArray pts, Vector2 shift)
    {
        var moved = new JsonArray();
        foreach (var p in pts)
        {
            if (p is not JsonArray a || a.Count < 2)
            {
                moved.Add(p?.DeepClone());
                continue;
            }

            var v = EditorObject.ReadVector(a, Vector2.Zero) + shift;
            var q = new JsonArray(LevelText.Number(v.X), LevelText.Number(v.Y));
            for (var i = 2; i < a.Count; i++)
                q.Add(a[i]?.DeepClone());
            moved.Add(q);
        }

        return moved;
    }

    private static void SetFieldDirect(EditorComponent c, string field, JsonNode value)
    {
        var i = c.Fields.FindIndex(f => f.Key == field);
        if (i >= 0)
            c.Fields[i].Value = value;
        else
            c.Fields.Add(new JsonProp(field, value));
    }

    private static void InsertKey(List<JsonProp> props, string key, JsonNode value) =>
        PropChange.Set(props, key, value, EditorObject.KeyOrder).Do();

    /// <summary>Rewrites reference strings ("a/b", "a/b#Type") that start at a renamed path, everywhere under <paramref name="top"/>.</summary>
    private static void Rewrite(EditorObject top, IReadOnlyDictionary<string, string> renames, EditBatch? batch = null)
    {
        foreach (var o in top.SelfAndDescendants())
        {
            foreach (var c in o.Components)
            {
                for (var i = 0; i < c.Fields.Count; i++)
                {
                    var f = c.Fields[i];
                    var rewritten = RewriteValue(f.Value, renames);
                    if (rewritten == null)
                        continue;
                    if (batch != null)
                        batch.Add(PropChange.Set(c.Fields, f.Key, rewritten));
                    else
                        f.Value = rewritten;
                }
            }
        }
    }

    // The value with its references renamed, or null when none changed.
    private static JsonNode? RewriteValue(JsonNode? value, IReadOnlyDictionary<string, string> renames)
    {
        switch (value)
        {
            case JsonValue v when v.TryGetValue(out string? s):
                return RenamePath(s, renames) is { } path ? JsonValue.Create(path) : null;
            case JsonArray a:
                var changed = false;
                var copy = new JsonArray();
                foreach (var e in a)
                {
                    var renamed = RewriteValue(e, renames);
                    changed |= renamed != null;
                    copy.Add(renamed ?? e?.DeepClone());
                }

                return changed ? copy : null;
            default:
                return null;
        }
    }

    private static string? RenamePath(string s, IReadOnlyDictionary<string, string> renames)
    {
        if (s.StartsWith('@'))
            return null;
        foreach (var (from, to) in renames)
        {
            if (s == from)
                return to;
            if (s.Length > from.Length && s.StartsWith(from, StringComparison.Ordinal) && s[from.Length] is '/' or '#')
                return to + s[from.Length..];
        }

        return null;
    }

    private static string FreeName(EditorObject parent, string wanted, HashSet<string>? taken)
    {
        bool Taken(string n) => (taken != null && taken.Contains(n)) || parent.Children.Exists(c => c.Name == n);
        if (!Taken(wanted))
            return wanted;
        var stem = wanted.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        if (stem.Length == 0)
            stem = wanted;
        for (var k = 2; ; k++)
        {
            var n = stem + k.ToString(CultureInfo.InvariantCulture);
            if (!Taken(n))
                return n;
        }
    }

    private static string Join(string parentPath, string name) => parentPath == "." ? name : parentPath + "/" + name;

    // Objects of the list that are not under another one of it (moving a parent moves its children).
    private static List<EditorObject> TopMost(IReadOnlyList<EditorObject> objects) =>
        objects.Where(o => !objects.Any(p => p != o && o.IsUnder(p))).Distinct().ToList();

    private static int IntField(EditorComponent? c, string field, int fallback) =>
        c?.Get(field) is JsonValue v && v.TryGetValue(out int n) ? n : fallback;

    private static string F(float v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
