using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>
/// A level file as editable data: the root object with its children and components, every value as authored, and
/// the comment lines above the root. <see cref="Parse"/> and <see cref="LevelText.Write"/> are each other's inverse
/// up to layout: a written file reads back to the same data, and writing that again gives the same bytes.
/// </summary>
public sealed class LevelDocument(EditorObject root)
{
    public EditorObject Root { get; set; } = root;

    /// <summary>Comment lines above the root object (without the "//").</summary>
    public List<string> Header { get; } = [];

    /// <summary>Reads a level file's text; a syntax or shape fault is a <see cref="ContentException"/> naming <paramref name="label"/>.</summary>
    public static LevelDocument Parse(string text, string label)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, null, ContentJson.Options);
        }
        catch (JsonException)
        {
            // The loader's own reading gives the message with line and column.
            ContentJson.Parse(text, label).Dispose();
            throw;
        }

        if (node is not JsonObject obj)
            throw new ContentException($"{label}: expected an object at the top");
        var doc = new LevelDocument(ReadObject(obj, label, "(root)"));
        doc.Header.AddRange(HeaderComments(text));
        return doc;
    }

    public LevelDocument Clone()
    {
        var copy = new LevelDocument(Root.Clone());
        copy.Header.AddRange(Header);
        return copy;
    }

    /// <summary>Every object of the level, root first, in file order.</summary>
    public IEnumerable<EditorObject> Objects => Root.SelfAndDescendants();

    /// <summary>The object at a reference path ("." the root, "target/hook"); null when none or ambiguous.</summary>
    public EditorObject? Find(string path)
    {
        if (path == "." || path.Length == 0)
            return Root;
        var at = Root;
        foreach (var part in path.Split('/'))
        {
            EditorObject? found = null;
            foreach (var c in at.Children)
            {
                if (c.Name != part)
                    continue;
                if (found != null)
                    return null;
                found = c;
            }

            if (found == null)
                return null;
            at = found;
        }

        return at;
    }

    /// <summary>The object the loader's messages call <paramref name="messagePath"/> (the root by its own name).</summary>
    public EditorObject? FindByMessagePath(string messagePath) =>
        messagePath == Root.Name ? Root : Find(messagePath);

    /// <summary>First object of the level (depth first) with this name.</summary>
    public EditorObject? Named(string name) => Objects.FirstOrDefault(o => o.Name == name);

    /// <summary>First object of the level (depth first) with this tag.</summary>
    public EditorObject? Tagged(string tag) => Objects.FirstOrDefault(o => o.Tag == tag);

    private static EditorObject ReadObject(JsonObject json, string label, string where)
    {
        var name = json["name"] is JsonValue n && n.TryGetValue(out string? s) ? s : null;
        if (name == null)
            throw new ContentException($"{label}: object \"{where}\", field \"name\": expected a string");
        var obj = new EditorObject(name);
        obj.Props.Clear();
        foreach (var (key, value) in json)
        {
            switch (key)
            {
                case "components":
                    obj.WritesComponents = true;
                    if (value is not JsonArray comps)
                        throw new ContentException($"{label}: object \"{name}\", field \"components\": expected an array");
                    foreach (var c in comps)
                        obj.Components.Add(ReadComponent(c, label, name));
                    break;
                case "children":
                    obj.WritesChildren = true;
                    if (value is not JsonArray kids)
                        throw new ContentException($"{label}: object \"{name}\", field \"children\": expected an array");
                    foreach (var k in kids)
                    {
                        if (k is not JsonObject ko)
                            throw new ContentException($"{label}: object \"{name}\", field \"children\": expected objects");
                        var child = ReadObject(ko, label, name + "/?");
                        child.Parent = obj;
                        obj.Children.Add(child);
                    }

                    break;
                default:
                    obj.Props.Add(new JsonProp(key, value?.DeepClone()));
                    break;
            }
        }

        return obj;
    }

    private static EditorComponent ReadComponent(JsonNode? node, string label, string where)
    {
        if (node is not JsonObject c || c["type"] is not JsonValue t || !t.TryGetValue(out string? type))
            throw new ContentException($"{label}: object \"{where}\": a component needs a \"type\"");
        var comp = new EditorComponent(type);
        foreach (var (key, value) in c)
        {
            if (key != "type")
                comp.Fields.Add(new JsonProp(key, value?.DeepClone()));
        }

        return comp;
    }

    private static IEnumerable<string> HeaderComments(string text)
    {
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            var t = line.Trim();
            if (t.StartsWith("//", StringComparison.Ordinal))
                yield return t[2..].TrimStart();
            else if (t.Length > 0)
                yield break;
        }
    }
}
