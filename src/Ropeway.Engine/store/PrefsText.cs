using System.Globalization;
using System.Text;

namespace Ropeway.Engine.Store;

/// <summary>
/// Reads "prefs.json" forgivingly: a flat JSON object of whole numbers, as the store writes it, or as an editor, a
/// sync tool or another version left it. Comments and trailing commas are skipped; a value that reads as a whole
/// number is kept as one (777.0, 7.77e2 and "777" are 777; a number past the 32-bit range is held to it); any other
/// value (true, null, NaN, a fraction, a list, an object) is dropped with a note. Text in UTF-8 (with or without its
/// byte-order mark) or UTF-16 (with its mark) is read. A file whose text breaks off or is not JSON at all is broken:
/// <see cref="Error"/> says where, and <see cref="Values"/> holds what was read before the break.
/// </summary>
public sealed class PrefsText
{
    /// <summary>Longest key kept, characters.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>Most keys kept: a file of thousands of strange keys would make every save slow.</summary>
    public const int MaxKeys = 4096;

    private readonly string text;
    private int at;
    private bool capped;

    private PrefsText(string text) => this.text = text;

    /// <summary>The values read (up to the break, for a broken file).</summary>
    public Dictionary<string, int> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>What was changed or dropped on the way, one line each.</summary>
    public List<string> Notes { get; } = [];

    /// <summary>Why the file is broken, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Reads <paramref name="bytes"/>. With <paramref name="strictText"/> bytes that are not valid UTF-8 (or a lone
    /// surrogate) make the file broken; without it they read as U+FFFD and the keys holding them are dropped.
    /// </summary>
    public static PrefsText Read(ReadOnlySpan<byte> bytes, bool strictText = true)
    {
        string decoded;
        try
        {
            decoded = Decode(bytes, strictText);
        }
        catch (DecoderFallbackException e)
        {
            var broken = new PrefsText("") { Error = "not valid text (" + e.Message + ")" };
            return broken;
        }

        var r = new PrefsText(decoded);
        try
        {
            r.ReadObject(strictText);
        }
        catch (FormatException e)
        {
            r.Error = e.Message;
        }

        return r;
    }

    private static string Decode(ReadOnlySpan<byte> bytes, bool strict)
    {
        var utf8 = strict ? new UTF8Encoding(false, throwOnInvalidBytes: true) : new UTF8Encoding(false, false);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            return utf8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
            return new UnicodeEncoding(false, false, strict).GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
            return new UnicodeEncoding(true, false, strict).GetString(bytes[2..]);
        return utf8.GetString(bytes);
    }

    private void ReadObject(bool strict)
    {
        SkipSpace();
        if (at >= text.Length)
            throw new FormatException("empty file");
        if (text[at] != '{')
            throw new FormatException("not a JSON object");
        at++;
        while (true)
        {
            SkipSpace();
            if (Peek() == '}')
            {
                at++;
                break;
            }

            var key = ReadString(strict);
            SkipSpace();
            Expect(':');
            SkipSpace();
            var value = ReadValue(strict);
            Keep(key, value);
            SkipSpace();
            var c = Peek();
            if (c == ',')
            {
                at++;
                continue;
            }

            if (c == '}')
            {
                at++;
                break;
            }

            throw Broken(c == '\0' ? "the text breaks off" : $"'{c}' where a ',' or '}}' belongs");
        }

        SkipSpace();
        if (at < text.Length)
            throw Broken("text after the closing '}'");
    }

    private void Keep(string key, Value value)
    {
        if (key.Contains('\uFFFD', StringComparison.Ordinal) || HasLoneSurrogate(key))
        {
            Notes.Add($"dropped a key that is not valid text (\"{Shown(key)}\")");
            return;
        }

        if (key.Length > MaxKeyLength)
        {
            Notes.Add($"dropped a key of {key.Length} characters (longest kept: {MaxKeyLength})");
            return;
        }

        if (value.Int is not { } v)
        {
            Notes.Add($"dropped \"{Shown(key)}\": {value.Kind} is not a whole number");
            return;
        }

        if (!Values.ContainsKey(key) && Values.Count >= MaxKeys)
        {
            if (!capped)
                Notes.Add($"dropped the keys past the first {MaxKeys}");
            capped = true;
            return;
        }

        if (value.Note is { } note)
            Notes.Add($"\"{Shown(key)}\": {note}");
        Values[key] = v;
    }

    private readonly record struct Value(int? Int, string Kind, string? Note = null);

    private Value ReadValue(bool strict)
    {
        var c = Peek();
        switch (c)
        {
            case '"':
                {
                    var s = ReadString(strict);
                    var n = Number(s.Trim(), out var note);
                    return n is { } v ? new Value(v, "text", "read the text \"" + Shown(s) + "\" as " + v.ToString(CultureInfo.InvariantCulture) + (note != null ? ", " + note : "")) : new Value(null, "the text \"" + Shown(s) + "\"");
                }

            case '{' or '[':
                SkipNested();
                return new Value(null, c == '{' ? "an object" : "a list");
            default:
                {
                    var start = at;
                    while (at < text.Length && (char.IsAsciiLetterOrDigit(text[at]) || text[at] is '-' or '+' or '.'))
                        at++;
                    var word = text[start..at];
                    if (word.Length == 0)
                        throw Broken(c == '\0' ? "the text breaks off" : $"'{c}' where a value belongs");
                    if (word is "true" or "false" or "null" or "NaN" or "Infinity" or "-Infinity")
                        return new Value(null, word);
                    var n = Number(word, out var note);
                    if (n != null)
                        return new Value(n, "a number", note ?? (word == n.Value.ToString(CultureInfo.InvariantCulture) ? null : $"read {word} as {n.Value.ToString(CultureInfo.InvariantCulture)}"));
                    if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        return new Value(null, "the fraction " + word);
                    throw Broken($"'{word}' is not a value");
                }
        }
    }

    // A whole number from JSON number text; fractions and non-numbers give null.
    private static int? Number(string s, out string? note)
    {
        note = null;
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            return i;
        if (!double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d))
            return null;
        if (double.IsFinite(d) && Math.Floor(d) != d)
            return null;
        if (d > int.MaxValue || d < int.MinValue)
        {
            note = "held to the 32-bit range";
            return d > 0 ? int.MaxValue : int.MinValue;
        }

        return (int)d;
    }

    private string ReadString(bool strict)
    {
        if (Peek() != '"')
            throw Broken(Peek() == '\0' ? "the text breaks off" : $"'{Peek()}' where a quoted key belongs");
        at++;
        var sb = new StringBuilder();
        while (true)
        {
            if (at >= text.Length)
                throw Broken("the text breaks off inside a string");
            var c = text[at++];
            if (c == '"')
                break;
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }

            if (at >= text.Length)
                throw Broken("the text breaks off inside a string");
            var e = text[at++];
            switch (e)
            {
                case '"' or '\\' or '/':
                    sb.Append(e);
                    break;
                case 'b':
                    sb.Append('\b');
                    break;
                case 'f':
                    sb.Append('\f');
                    break;
                case 'n':
                    sb.Append('\n');
                    break;
                case 'r':
                    sb.Append('\r');
                    break;
                case 't':
                    sb.Append('\t');
                    break;
                case 'u' when at + 4 <= text.Length && int.TryParse(text.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    at += 4;
                    break;
                default:
                    throw Broken($"a bad escape '\\{e}' in a string");
            }
        }

        var s = sb.ToString();
        if (strict && HasLoneSurrogate(s))
            throw Broken($"a string holds a lone surrogate (\"{Shown(s)}\")");
        return s;
    }

    private void SkipNested()
    {
        var depth = 0;
        while (at < text.Length)
        {
            var c = text[at];
            if (c == '"')
            {
                ReadString(strict: false);
                continue;
            }

            at++;
            if (c is '{' or '[')
                depth++;
            else if (c is '}' or ']' && --depth == 0)
                return;
        }

        throw Broken("the text breaks off inside a nested value");
    }

    private void SkipSpace()
    {
        while (at < text.Length)
        {
            var c = text[at];
            if (c is ' ' or '\t' or '\r' or '\n' or '\uFEFF')
            {
                at++;
            }
            else if (c == '/' && at + 1 < text.Length && text[at + 1] == '/')
            {
                while (at < text.Length && text[at] != '\n')
                    at++;
            }
            else if (c == '/' && at + 1 < text.Length && text[at + 1] == '*')
            {
                var end = text.IndexOf("*/", at + 2, StringComparison.Ordinal);
                at = end < 0 ? text.Length : end + 2;
            }
            else
            {
                return;
            }
        }
    }

    private char Peek() => at < text.Length ? text[at] : '\0';

    private void Expect(char c)
    {
        if (Peek() != c)
            throw Broken(Peek() == '\0' ? "the text breaks off" : $"'{Peek()}' where a '{c}' belongs");
        at++;
    }

    private FormatException Broken(string what)
    {
        var line = 1;
        for (var i = 0; i < at && i < text.Length; i++)
        {
            if (text[i] == '\n')
                line++;
        }

        return new FormatException($"{what}, line {line}");
    }

    private static bool HasLoneSurrogate(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return true;
        }

        return false;
    }

    // A key or text as it may go in a log line: short, printable.
    private static string Shown(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s.Length > 40 ? s[..40] : s)
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        return s.Length > 40 ? sb + "..." : sb.ToString();
    }
}
