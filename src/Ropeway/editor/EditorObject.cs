using System.Numerics;
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>
/// One scene object of the level being edited, as data: its own keys (name, tag, active, position, rotation, scale)
/// in authored order, its components and its children. Nothing here runs; the loader builds the real objects.
/// </summary>
public sealed class EditorObject
{
    /// <summary>The object's keys in the order a file writes them.</summary>
    public static readonly string[] KeyOrder = ["name", "tag", "active", "position", "rotation", "scale"];

    public EditorObject(string name) => Props.Add(new JsonProp("name", JsonValue.Create(name)));

    /// <summary>Keys other than components and children, in authored order ("name" always among them).</summary>
    public List<JsonProp> Props { get; } = [];

    public List<EditorComponent> Components { get; } = [];

    public List<EditorObject> Children { get; } = [];

    public EditorObject? Parent { get; internal set; }

    /// <summary>The file wrote a "components" or "children" key even when empty; kept so a round trip adds nothing.</summary>
    public bool WritesComponents { get; set; }

    public bool WritesChildren { get; set; }

    public string Name => Props.Find(p => p.Key == "name")?.Value is JsonValue v && v.TryGetValue(out string? s) ? s : "";

    public string Tag => Get("tag") is JsonValue v && v.TryGetValue(out string? s) ? s : "Untagged";

    public bool Active => Get("active") is not JsonValue v || !v.TryGetValue(out bool b) || b;

    public JsonNode? Get(string key) => Props.Find(p => p.Key == key)?.Value;

    /// <summary>Local position as authored ([x, y] or [x, y, z]); 0, 0 when left out or unreadable.</summary>
    public Vector2 Position => ReadVector(Get("position"), Vector2.Zero);

    /// <summary>Local rotation in degrees.</summary>
    public float Rotation => Get("rotation") is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0f;

    public Vector2 Scale
    {
        get
        {
            var s = Get("scale");
            if (s is JsonValue v && v.TryGetValue(out double d))
                return new Vector2((float)d, (float)d);
            return ReadVector(s, Vector2.One);
        }
    }

    public EditorComponent? Component(string type) => Components.Find(c => c.Type == type);

    public EditorObject? Child(string name) => Children.Find(c => c.Name == name);

    /// <summary>Path from the level's root, as files write references ("target/hook"; "." for the root).</summary>
    public string Path
    {
        get
        {
            if (Parent == null)
                return ".";
            var parts = new List<string>();
            for (var o = this; o.Parent != null; o = o.Parent)
                parts.Add(o.Name);
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    /// <summary>Path as the loader's messages name objects (the root by its name).</summary>
    public string MessagePath => Parent == null ? Name : Path;

    /// <summary>Position in the level's coordinates, through every parent's position, rotation and scale.</summary>
    public Vector2 LevelPosition => ToLevel(Vector2.Zero);

    /// <summary>A point in this object's own frame, in the level's coordinates.</summary>
    public Vector2 ToLevel(Vector2 local)
    {
        var p = local;
        for (var o = this; o.Parent != null; o = o.Parent)
            p = o.LocalToParent(p);
        return p;
    }

    /// <summary>A point in the level's coordinates, in this object's parent's frame.</summary>
    public Vector2 LevelToParent(Vector2 level)
    {
        var chain = new List<EditorObject>();
        for (var o = Parent; o != null && o.Parent != null; o = o.Parent)
            chain.Add(o);
        var p = level;
        for (var i = chain.Count - 1; i >= 0; i--)
            p = chain[i].ParentToLocal(p);
        return p;
    }

    /// <summary>Sum of the rotations down to this object, degrees.</summary>
    public float LevelRotation
    {
        get
        {
            var r = 0f;
            for (var o = this; o.Parent != null; o = o.Parent)
                r += o.Rotation;
            return r;
        }
    }

    private Vector2 LocalToParent(Vector2 p)
    {
        var s = Scale;
        var a = Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var x = p.X * s.X;
        var y = p.Y * s.Y;
        return Position + new Vector2(x * cos - y * sin, x * sin + y * cos);
    }

    private Vector2 ParentToLocal(Vector2 p)
    {
        var d = p - Position;
        var a = -Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var s = Scale;
        var x = d.X * cos - d.Y * sin;
        var y = d.X * sin + d.Y * cos;
        return new Vector2(s.X == 0 ? 0 : x / s.X, s.Y == 0 ? 0 : y / s.Y);
    }

    public IEnumerable<EditorObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
        {
            foreach (var d in c.SelfAndDescendants())
                yield return d;
        }
    }

    public bool IsUnder(EditorObject ancestor)
    {
        for (var o = Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }

        return false;
    }

    /// <summary>A deep copy without a parent.</summary>
    public EditorObject Clone()
    {
        var copy = new EditorObject(Name) { WritesComponents = WritesComponents, WritesChildren = WritesChildren };
        copy.Props.Clear();
        foreach (var p in Props)
            copy.Props.Add(new JsonProp(p.Key, p.Value?.DeepClone()));
        foreach (var c in Components)
            copy.Components.Add(c.Clone());
        foreach (var c in Children)
        {
            var child = c.Clone();
            child.Parent = copy;
            copy.Children.Add(child);
        }

        return copy;
    }

    internal static Vector2 ReadVector(JsonNode? node, Vector2 fallback)
    {
        if (node is JsonArray { Count: >= 2 } a && a[0] is JsonValue x && a[1] is JsonValue y
            && x.TryGetValue(out double dx) && y.TryGetValue(out double dy))
            return new Vector2((float)dx, (float)dy);
        return fallback;
    }

    public override string ToString() => Path;
}
