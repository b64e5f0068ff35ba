using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>A component of an edited object: its type name and its authored fields, in the order of the file.</summary>
public sealed class EditorComponent(string type)
{
    public string Type { get; } = type;

    /// <summary>Authored fields (the "type" key excluded), in order.</summary>
    public List<JsonProp> Fields { get; } = [];

    public JsonNode? Get(string field) => Fields.Find(f => f.Key == field)?.Value;

    public bool Has(string field) => Fields.Exists(f => f.Key == field);

    public EditorComponent Clone()
    {
        var copy = new EditorComponent(Type);
        foreach (var f in Fields)
            copy.Fields.Add(new JsonProp(f.Key, f.Value?.DeepClone()));
        return copy;
    }
}
