/*
 * Turns an in-memory level into text by walking its object tree and appending to one shared
 * StringBuilder. Write emits the header and the root; WriteObject then calls itself through List
 * for children and hands components to WriteComponent. Both first try a one-line form in a scratch
 * builder and copy it over only when it fits Width. Names and values from either form go through
 * Key, Str and Value, so they read the same whichever layout is chosen.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ropeway.Editor;

/// <summary>
/// Writes a <see cref="LevelDocument"/> in the layout of the shipped level files: two-space indents, an object
/// with neither components nor children on one line, a component on one line when it fits, values compact with
/// ", " and ": ". Numbers keep their authored text, so a file read and written again differs only in layout.
/// </summary>
public static class LevelText
{
    /// <summary>Lines longer than this are broken up (a component's fields one a line).</summary>
    public const int Width = 120;

    private static readonly JsonSerializerOptions StringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(LevelDocument doc)
    {
        var sb = new StringBuilder(8192);
        // Each header entry must be a single line, since only its start gets the "// " prefix.
        // With a header present, a reader has to accept comments before the JSON.
        foreach (var line in doc.Header)
            sb.Append("// ").Append(line).Append('\n');
        WriteObject(sb, doc.Root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>A number as files write it: at most four decimals, no exponent, no "-0".</summary>
    public static JsonNode Number(double value)
    {
        // Midpoints go away from zero, not to the even digit: 1.23456 becomes 1.2346. The value
        // must be finite, because "NaN" is not JSON and the parse below would throw.
        var rounded = Math.Round(value, 4, MidpointRounding.AwayFromZero);
        // Negative zero equals zero, so this also catches what -0.00001 rounds to and swaps in a
        // positive zero, which prints without a sign.
        if (rounded == 0)
            rounded = 0;
        // Parsing the formatted text, rather than wrapping the double, makes the node carry
        // exactly these digits.
        return JsonNode.Parse(rounded.ToString("0.####", CultureInfo.InvariantCulture))!;
    }

    /// <summary>[x, y] as files write positions.</summary>
    public static JsonArray Pair(double x, double y) => [Number(x), Number(y)];

    /// <summary>A value compact on one line.</summary>
    public static string Compact(JsonNode? node)
    {
        var sb = new StringBuilder();
        Value(sb, node);
        return sb.ToString();
    }

    private static void WriteObject(StringBuilder sb, EditorObject obj, int indent)
    {
        // The two flags keep an empty list in the output: an object with no children but
        // WritesChildren set still gets "children": [].
        var hasBody = obj.Components.Count > 0 || obj.Children.Count > 0 || obj.WritesComponents || obj.WritesChildren;
        if (!hasBody)
        {
            var line = new StringBuilder("{");
            for (var i = 0; i < obj.Props.Count; i++)
            {
                line.Append(i == 0 ? "" : ", ");
                Key(line, obj.Props[i].Key);
                Value(line, obj.Props[i].Value);
            }

            line.Append('}');
            // The indent counts towards the limit, so at indent 4 the text itself may take 116
            // characters. A longer object falls through to the broken-up form, where both list
            // blocks are skipped because hasBody was false.
            if (indent + line.Length <= Width)
            {
                sb.Append(line);
                return;
            }
        }

        var pad = new string(' ', indent + 2);
        sb.Append("{\n");
        // Commas are written before an entry, not after it, so the last one needs no special case.
        // The flag carries on into the lists below, as an object may have no props at all.
        var first = true;
        foreach (var p in obj.Props)
        {
            if (!first)
                sb.Append(",\n");
            first = false;
            sb.Append(pad);
            Key(sb, p.Key);
            Value(sb, p.Value);
        }

        if (obj.Components.Count > 0 || obj.WritesComponents)
        {
            if (!first)
                sb.Append(",\n");
            first = false;
            sb.Append(pad);
            Key(sb, "components");
            // The key sits at indent + 2, so List gets that column for its closing bracket and
            // passes the item's own column back as "at".
            List(sb, obj.Components.Count, indent + 2, (k, at) => WriteComponent(sb, obj.Components[k], at));
        }

        if (obj.Children.Count > 0 || obj.WritesChildren)
        {
            if (!first)
                sb.Append(",\n");
            sb.Append(pad);
            Key(sb, "children");
            List(sb, obj.Children.Count, indent + 2, (k, at) => WriteObject(sb, obj.Children[k], at));
        }

        sb.Append('\n').Append(' ', indent).Append('}');
    }

    /// <summary>
    /// Writes the brackets, indentation and commas; the item callback writes only its own text,
    /// given its index and starting column. For a list at indent 2, items start at column 4 and the
    /// closing bracket returns to column 2.
    /// </summary>
    private static void List(StringBuilder sb, int count, int indent, Action<int, int> item)
    {
        if (count == 0)
        {
            sb.Append("[]");
            return;
        }

        sb.Append("[\n");
        for (var k = 0; k < count; k++)
        {
            sb.Append(' ', indent + 2);
            item(k, indent + 2);
            sb.Append(k + 1 < count ? ",\n" : "\n");
        }

        sb.Append(' ', indent).Append(']');
    }

    private static void WriteComponent(StringBuilder sb, EditorComponent c, int indent)
    {
        // The type comes first in both forms, which is why each later field can put its comma in
        // front without a check.
        var line = new StringBuilder("{");
        Key(line, "type");
        Str(line, c.Type);
        foreach (var f in c.Fields)
        {
            line.Append(", ");
            Key(line, f.Key);
            Value(line, f.Value);
        }

        line.Append('}');
        if (indent + line.Length <= Width)
        {
            sb.Append(line);
            return;
        }

        // Only the fields are split here; a single long value, such as an array of points, stays
        // on one line.
        var pad = new string(' ', indent + 2);
        sb.Append("{\n").Append(pad);
        Key(sb, "type");
        Str(sb, c.Type);
        foreach (var f in c.Fields)
        {
            sb.Append(",\n").Append(pad);
            Key(sb, f.Key);
            Value(sb, f.Value);
        }

        sb.Append('\n').Append(' ', indent).Append('}');
    }

    private static void Key(StringBuilder sb, string key)
    {
        Str(sb, key);
        sb.Append(": ");
    }

    private static void Str(StringBuilder sb, string s) => sb.Append(JsonSerializer.Serialize(s, StringOptions));

    /// <summary>
    /// Recurses through arrays and objects without line breaks, which the one-line length checks
    /// rely on. A null node stands for JSON null.
    /// </summary>
    private static void Value(StringBuilder sb, JsonNode? node)
    {
        switch (node)
        {
            case null:
                sb.Append("null");
                break;
            case JsonArray a:
                sb.Append('[');
                for (var i = 0; i < a.Count; i++)
                {
                    if (i > 0)
                        sb.Append(", ");
                    Value(sb, a[i]);
                }

                sb.Append(']');
                break;
            case JsonObject o:
                sb.Append('{');
                var first = true;
                foreach (var (k, v) in o)
                {
                    if (!first)
                        sb.Append(", ");
                    first = false;
                    Key(sb, k);
                    Value(sb, v);
                }

                sb.Append('}');
                break;
            // Strings are taken out here so they use the same relaxed escaping as keys; the
            // default branch is left with numbers and booleans.
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                Str(sb, v.GetValue<string>());
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }
}
