/*
 * Converts JSON to .NET values by recursion on the wanted type: containers and data objects read
 * their parts through the same entry point as a single field. Strings in reference fields go
 * either to the content resolver or to the path lookup, depending on a leading "@". A failure is
 * thrown as a ContentProblem, and each level it passes on the way out puts its own key or index in
 * front, so the outermost reader can name the exact place.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ropeway.Engine.Content;

/// <summary>Looks up a reference to another object of the same file ("people", "start/marker", "hook#CircleCollider").</summary>
internal delegate bool PathResolver(string path, Type wanted, out object? value, out string error);

/// <summary>
/// Turns one JSON value into a value of a field's type: integers, numbers, booleans, strings, enums by name,
/// vectors as [x, y(, z)], colours as "#rrggbb(aa)", arrays and lists, plain data objects, "@name" references
/// through the game's resolver, and paths to objects and components of the same file. Throws
/// <see cref="ContentProblem"/> with a message that says what was expected and what was found.
/// </summary>
internal sealed class ContentValueReader(IContentResolver? resolver, PathResolver? paths)
{
    /// <summary>
    /// The order of the tests matters: types with a notation of their own come first, so the
    /// general rules for null, strings and objects further down see only what is left.
    /// </summary>
    public object? Read(JsonElement e, Type t)
    {
        if (t == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", e),
            };
        }

        if (t == typeof(int))
        {
            // TryGetInt32 refuses fractions and values out of range, so 2.5 and 3000000000 both
            // end in the error.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i))
                return i;
            throw Expected("an integer", e);
        }

        if (t == typeof(float))
        {
            // Read as a double first so the range can be checked before narrowing; 1e39 would
            // otherwise turn into infinity in the cast.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue)
                return (float)d;
            throw Expected(e.ValueKind == JsonValueKind.Number ? "a number within ±3.4e38" : "a number", e);
        }

        if (t == typeof(double))
        {
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d))
                return d;
            throw Expected("a number", e);
        }

        if (t == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String)
                return e.GetString()!;
            throw Expected("a string", e);
        }

        if (t.IsEnum)
            return ReadEnum(e, t);
        if (t == typeof(Vector2))
        {
            var v = ReadNumbers(e, 2, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        if (t == typeof(Vector3))
        {
            var v = ReadNumbers(e, 2, 3, "[x, y] or [x, y, z]");
            // A missing third number means z = 0: [3, 4] gives (3, 4, 0).
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0f);
        }

        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var s = e.GetString()!;
                if (s.StartsWith('#'))
                {
                    try
                    {
                        return Color.FromHex(s);
                    }
                    catch (FormatException)
                    {
                    }
                }
            }

            throw Expected("a colour \"#rrggbb\" or \"#rrggbbaa\"", e);
        }

        // Only a nullable value type takes null here; any other value is read by the rules of the
        // underlying type.
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null)
            return e.ValueKind == JsonValueKind.Null ? null : Read(e, underlying);

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var et = t.GetElementType()!;
            if (e.ValueKind != JsonValueKind.Array)
                throw Expected("an array", e);
            var arr = Array.CreateInstance(et, e.GetArrayLength());
            var k = 0;
            foreach (var item in e.EnumerateArray())
            {
                arr.SetValue(ReadItem(item, et, k), k);
                k++;
            }

            return arr;
        }

        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (e.ValueKind != JsonValueKind.Array)
                throw Expected("an array", e);
            // The length is passed as the initial capacity; the list starts empty and grows
            // through Add.
            var list = (IList)Activator.CreateInstance(t, e.GetArrayLength())!;
            var k = 0;
            foreach (var item in e.EnumerateArray())
                list.Add(ReadItem(item, et, k++));
            return list;
        }

        // null stands for "no object" in a reference field; data, texts and lists always have a value.
        if (e.ValueKind == JsonValueKind.Null && !t.IsValueType && !IsPlainData(t))
            return null;

        if (e.ValueKind == JsonValueKind.String && !t.IsValueType)
            return ReadReference(e.GetString()!, t);

        // Null and strings are already handled, so a number, array or object lands here:
        // components and scene objects can be referred to but not written inline.
        if (IsSceneReference(t))
            throw Expected("a path to an object of this file, or \"@name\"", e);

        if (e.ValueKind == JsonValueKind.Object && IsPlainData(t))
            return ReadObject(e, t);

        throw Expected(IsPlainData(t) ? "an object" : "\"@name\"", e);
    }

    /// <summary>Fills the public members of a new <paramref name="t"/> from a JSON object; unknown keys are errors.</summary>
    public object ReadObject(JsonElement e, Type t)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected("an object", e);
        // A struct is created boxed, and Fill writes into that same box, so the values survive
        // until the caller unboxes it.
        var target = Activator.CreateInstance(t)!;
        Fill(target, e);
        return target;
    }

    /// <summary>Sets the members of <paramref name="target"/> named by the keys of <paramref name="e"/>.</summary>
    public void Fill(object target, JsonElement e, ISet<string>? reserved = null)
    {
        // Members without a key keep what the constructor gave them. Keys are applied in file
        // order, so when one fails the earlier ones are already set on the target.
        var members = ContentMember.Of(target.GetType());
        foreach (var p in e.EnumerateObject())
        {
            // Reserved keys are skipped before the lookup, so they raise no unknown-field error;
            // they also hide a member of the same name.
            if (reserved != null && reserved.Contains(p.Name))
                continue;
            if (!members.TryGetValue(p.Name, out var m))
                throw new ContentProblem($"no such field on {target.GetType().Name} (known: {KnownList(members.Keys)})", "\u0000" + p.Name);
            try
            {
                m.Set(target, Read(p.Value, m.Type));
            }
            catch (ContentProblem problem)
            {
                // Each level adds its part in front as the exception travels outward. A bad "size"
                // in the second item of "trees" grows from an empty suffix to "\0size",
                // "[1]\0size" and then "\0trees[1]\0size".
                throw problem.Within("\u0000" + p.Name);
            }
        }
    }

    public static string KnownList(IEnumerable<string> names)
    {
        // Sorted ordinally so the message does not depend on reflection order or culture.
        var sorted = names.OrderBy(static n => n, StringComparer.Ordinal).ToList();
        return sorted.Count == 0 ? "none" : string.Join(", ", sorted);
    }

    /// <summary>Turns the member path kept in a problem's suffix ("\0hills[2]\0color") into "hills[2].color".</summary>
    public static string FieldPath(string suffix)
    {
        var s = suffix.Replace("\u0000", ".", StringComparison.Ordinal);
        // The outermost key also carries a marker, which has become a leading dot and is dropped
        // here.
        return s.StartsWith('.') ? s[1..] : s;
    }

    /// <summary>
    /// Adds the zero-based index to a problem raised inside an item.
    /// </summary>
    private object? ReadItem(JsonElement item, Type et, int index)
    {
        try
        {
            return Read(item, et);
        }
        catch (ContentProblem problem)
        {
            throw problem.Within("[" + index.ToString(CultureInfo.InvariantCulture) + "]");
        }
    }

    private object? ReadReference(string s, Type t)
    {
        if (s.StartsWith('@'))
        {
            if (resolver == null)
                throw new ContentProblem($"\"{s}\" names a shared item, but nothing resolves names here");
            if (!resolver.TryResolve(s[1..], t, out var value, out var error))
                throw new ContentProblem($"\"{s}\": {error}");
            // The resolver is told the wanted type, but its answer is checked again, so a mismatch
            // is reported with the field's place instead of failing in the reflection setter. A
            // null answer is accepted.
            if (value != null && !t.IsInstanceOfType(value))
                throw new ContentProblem($"\"{s}\" is a {value.GetType().Name}, not a {t.Name}");
            return value;
        }

        if (!IsSceneReference(t))
            throw new ContentProblem($"expected \"@name\" for a {t.Name}, got \"{s}\"");
        if (paths == null)
            throw new ContentProblem($"\"{s}\": object paths can only be used in template files");
        // The lookup gets the wanted type and supplies the error text; its result is returned
        // without a further type check.
        if (!paths(s, t, out var found, out var why))
            throw new ContentProblem(why);
        return found;
    }

    private static bool IsSceneReference(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Decides what may be built from a JSON object: it must be creatable without arguments, which
    /// holds for structs even when they declare no constructor. Types in System namespaces are
    /// refused, so framework types are not filled member by member.
    /// </summary>
    private static bool IsPlainData(Type t) =>
        !IsSceneReference(t) && t != typeof(string) && !t.IsPrimitive && !t.IsArray && !t.IsAbstract && !t.IsInterface
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null) && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(IEnumerable).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static object ReadEnum(JsonElement e, Type t)
    {
        var names = Enum.GetNames(t);
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            foreach (var n in names)
            {
                // Names are compared exactly before parsing, because Enum.Parse alone would also
                // take numbers such as "3" and comma-separated lists.
                if (n == s)
                    return Enum.Parse(t, n);
            }
        }

        throw Expected("one of " + string.Join(", ", names.Select(static n => "\"" + n + "\"")), e);
    }

    private static float[] ReadNumbers(JsonElement e, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected(shape, e);
        var v = new float[e.GetArrayLength()];
        var k = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
                throw new ContentProblem($"expected {shape}, got {Describe(item)} at index {k.ToString(CultureInfo.InvariantCulture)}");
            // Written as a negated "<=" so that NaN would fail too; a number too large for a float
            // is refused instead of becoming infinity.
            if (!item.TryGetDouble(out var d) || !(Math.Abs(d) <= float.MaxValue))
                throw new ContentProblem($"expected {shape}, got {Describe(item)} at index {k.ToString(CultureInfo.InvariantCulture)}, beyond the range of a number (±3.4e38)");
            v[k++] = (float)d;
        }

        return v;
    }

    /// <summary>
    /// Returns the problem instead of throwing it, so callers write "throw" themselves and the
    /// compiler knows the path ends there.
    /// </summary>
    private static ContentProblem Expected(string what, JsonElement got) => new($"expected {what}, got {Describe(got)}");

    /// <summary>Short text of a JSON value for messages: strings quoted, numbers as written, containers by kind.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => JsonSerializer.Serialize(Truncate(e.GetString()!)),
        JsonValueKind.Array => "an array of " + e.GetArrayLength().ToString(CultureInfo.InvariantCulture),
        JsonValueKind.Object => "an object",
        JsonValueKind.Undefined => "nothing",
        _ => Truncate(e.GetRawText()),
    };

    /// <summary>
    /// The result is at most 40 characters: a text of 41 keeps its first 37 and gets three dots.
    /// Strings are cut before quoting, so quotes and escapes come on top.
    /// </summary>
    private static string Truncate(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
