using System.Globalization;
using System.Text.Json;

namespace Ropeway.Engine.Content;

/// <summary>Reads content files as JSON: comments and trailing commas are allowed, repeated keys are not.</summary>
public static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>Parses <paramref name="text"/>; a syntax error becomes a <see cref="ContentException"/> with line and column.</summary>
    public static JsonDocument Parse(string text, string label)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line
                ? $"line {(line + 1).ToString(CultureInfo.InvariantCulture)}, column {((e.BytePositionInLine ?? 0) + 1).ToString(CultureInfo.InvariantCulture)}: "
                : "";
            throw new ContentException($"{label}: {where}not valid JSON: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>Reads a whole file; a missing or unreadable file becomes a <see cref="ContentException"/>.</summary>
    public static string ReadFile(string path, string label)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{label}: cannot be read: {e.Message}", e);
        }
    }

    private static string FirstSentence(string message)
    {
        // System.Text.Json appends "Path: $... | LineNumber: ..." which repeats what we already say.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
