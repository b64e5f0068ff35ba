using System.Text.Json;

namespace Ropeway.Engine.Content;

/// <summary>
/// Reads a data file (not a template) into a plain object: every key sets the public field or property of the same
/// name, with the value rules of <see cref="TemplateLoader"/>; unknown keys are errors. "@name" values go through the
/// resolver when one is given; object paths are not allowed.
/// </summary>
public static class ContentData
{
    public static T ReadFile<T>(string path, string label, IContentResolver? resolver = null) where T : new() =>
        Read<T>(ContentJson.ReadFile(path, label), label, resolver);

    public static T Read<T>(string json, string label, IContentResolver? resolver = null) where T : new()
    {
        using var doc = ContentJson.Parse(json, label);
        var reader = new ContentValueReader(resolver, null);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{label}: expected an object at the top, got {ContentValueReader.Describe(root)}");
        var target = new T();
        try
        {
            object boxed = target;
            reader.Fill(boxed, root);
            return (T)boxed;
        }
        catch (ContentProblem problem)
        {
            throw new ContentException($"{label}: field \"{ContentValueReader.FieldPath(problem.Suffix)}\": {problem.Message}");
        }
    }
}
