using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>One key of an object or a component as the file holds it: the key and its value, in authored order.</summary>
public sealed class JsonProp(string key, JsonNode? value)
{
    public string Key { get; } = key;

    /// <summary>The authored value (numbers keep their authored text); null is a JSON null.</summary>
    public JsonNode? Value { get; set; } = value;
}
