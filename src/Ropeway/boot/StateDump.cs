using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ropeway.Boot;

/// <summary>
/// The run's state as JSON: built here from the game alone, so a headless test reads exactly what the runner
/// writes at the end of a run. Keys: "frame", "time", "scene", "prefs", "log_tail", "pointer" (held, and the
/// world point under it), "texts", "active", "objects", then every section added with <see cref="AddSection"/>.
/// <para>
/// "texts" and "active" come from the registered behaviours: a behaviour class with a public static field of
/// its own type (<c>public static gamemanager Instance</c>) whose value belongs to this game. Each of its
/// instance fields that holds a user-interface text gives texts["class.field"] = the text; each that holds a
/// scene object gives active["class.field"] = whether that object is active in the hierarchy, and, when the object
/// carries a text, texts["class.field"] = that text.
/// </para>
/// </summary>
public static class StateDump
{
    public const int LogTailLines = 200;

    private static readonly List<(string Name, Func<Game, object?> Build)> Sections = [];
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private static readonly Dictionary<Assembly, RegisteredBehaviour[]> TypesByAssembly = [];

    /// <summary>Registers a top-level key whose value is built from the game at dump time.</summary>
    public static void AddSection(string name, Func<Game, object?> build)
    {
        lock (Sections)
        {
            Sections.RemoveAll(s => s.Name == name);
            Sections.Add((name, build));
        }
    }

    public static void RemoveSection(string name)
    {
        lock (Sections)
            Sections.RemoveAll(s => s.Name == name);
    }

    /// <summary>Drops every added section (a game starting registers its own again).</summary>
    public static void ClearSections()
    {
        lock (Sections)
            Sections.Clear();
    }

    public static IReadOnlyList<(string Name, Func<Game, object?> Build)> ExtraSections
    {
        get
        {
            lock (Sections)
                return [.. Sections];
        }
    }

    /// <summary>The whole state of <paramref name="game"/>, key order as documented on the class.</summary>
    public static JsonObject Build(Game game)
    {
        var root = new JsonObject
        {
            ["frame"] = game.Time.FrameCount,
            ["time"] = game.Time.TimeSinceStart,
            ["scene"] = game.Scenes.ActiveScene,
            ["prefs"] = BuildPrefs(game),
            ["log_tail"] = BuildLogTail(game),
        };

        var input = game.Input;
        var world = game.Camera.ScreenToWorld(input.PointerScreenPosition);
        root["pointer"] = new JsonObject
        {
            ["held"] = input.PointerHeld,
            ["x"] = Finite(world.X),
            ["y"] = Finite(world.Y),
        };

        var (texts, active) = BuildRegistered(game);
        root["texts"] = texts;
        root["active"] = active;
        root["objects"] = BuildObjects(game);

        foreach (var (name, build) in ExtraSections)
        {
            if (root.ContainsKey(name))
                throw new InvalidOperationException($"state section \"{name}\" would replace a built-in key");
            root[name] = ToNode(build(game), name);
        }

        return root;
    }

    /// <summary>The state as indented JSON text.</summary>
    public static string ToJson(Game game) => Finite(Build(game)).ToJsonString(Indented);

    /// <summary>
    /// JSON has no NaN or infinity: a number that is not finite (a hazard thrown off by a broken value) is written as
    /// null, so the state is always written.
    /// </summary>
    public static JsonNode Finite(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(static p => p.Key).ToArray())
                {
                    if (o[key] is { } child && NotFinite(child))
                        o[key] = null;
                    else if (o[key] is { } inner)
                        Finite(inner);
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a[i] is { } child && NotFinite(child))
                        a[i] = null;
                    else if (a[i] is { } inner)
                        Finite(inner);
                }

                break;
        }

        return node;
    }

    private static bool NotFinite(JsonNode node) =>
        node is JsonValue v && ((v.TryGetValue<float>(out var f) && !float.IsFinite(f)) || (v.TryGetValue<double>(out var d) && !double.IsFinite(d)));

    /// <summary>
    /// Writes the state to <paramref name="path"/> (complete or not at all: written beside it, then renamed);
    /// <paramref name="extend"/> adds the host's own keys.
    /// </summary>
    public static void Write(Game game, string path, Action<JsonObject>? extend = null)
    {
        var state = Build(game);
        extend?.Invoke(state);
        var json = Finite(state).ToJsonString(Indented);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var tmp = full + ".tmp";
        File.WriteAllText(tmp, json + "\n");
        File.Move(tmp, full, overwrite: true);
    }

    private static JsonObject BuildPrefs(Game game)
    {
        var prefs = new JsonObject();
        if (game.Prefs != null)
        {
            foreach (var (key, value) in game.Prefs.Values)
                prefs[key] = value;
        }

        return prefs;
    }

    private static JsonArray BuildLogTail(Game game)
    {
        var tail = new JsonArray();
        foreach (var line in game.Log.Tail(LogTailLines))
            tail.Add(line);
        return tail;
    }

    private static JsonArray BuildObjects(Game game)
    {
        var list = new JsonArray();
        foreach (var r in game.Roots)
            AddObjects(r, list);
        return list;
    }

    private static void AddObjects(GameObject go, JsonArray list)
    {
        if (go.IsDestroyed)
            return;
        if (go.Name.Length > 0)
        {
            var p = go.Transform.Position;
            list.Add(new JsonObject
            {
                ["name"] = go.Name,
                ["tag"] = go.Tag,
                ["active"] = go.ActiveInHierarchy,
                ["x"] = Finite(p.X),
                ["y"] = Finite(p.Y),
            });
        }

        foreach (var c in go.Transform.Children)
            AddObjects(c.GameObject, list);
    }

    private static JsonNode? Finite(float v) => float.IsFinite(v) ? JsonValue.Create(v) : null;

    private static (JsonObject Texts, JsonObject Active) BuildRegistered(Game game)
    {
        var texts = new SortedDictionary<string, JsonNode?>(StringComparer.Ordinal);
        var active = new SortedDictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var reg in RegisteredTypes())
        {
            foreach (var registration in reg.Registrations)
            {
                if (registration.GetValue(null) is not Behaviour b || !BelongsTo(b, game))
                    continue;
                foreach (var (field, key) in reg.Fields)
                {
                    switch (field.GetValue(b))
                    {
                        case UIText t:
                            texts[key] = t.Text;
                            break;
                        case GameObject o:
                            active[key] = !o.IsDestroyed && o.ActiveInHierarchy;
                            // An object that carries a text (the arrivals counter) shows it under the same key.
                            if (!o.IsDestroyed && o.GetComponent<UIText>() is { } shown)
                                texts[key] = shown.Text;
                            break;
                    }
                }
            }
        }

        var textsObj = new JsonObject();
        foreach (var (k, v) in texts)
            textsObj[k] = v;
        var activeObj = new JsonObject();
        foreach (var (k, v) in active)
            activeObj[k] = v;
        return (textsObj, activeObj);
    }

    private static bool BelongsTo(Behaviour b, Game game)
    {
        try
        {
            return b.Game == game;
        }
        catch (InvalidOperationException)
        {
            return false; // not attached to any object
        }
    }

    /// <summary>Every registered behaviour class among the loaded assemblies that can hold game code.</summary>
    private static List<RegisteredBehaviour> RegisteredTypes()
    {
        var core = typeof(Behaviour).Assembly;
        var coreName = core.GetName().Name;
        var result = new List<RegisteredBehaviour>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic)
                continue;
            if (asm != core && !asm.GetReferencedAssemblies().Any(n => n.Name == coreName))
                continue;
            RegisteredBehaviour[]? found;
            lock (TypesByAssembly)
            {
                if (!TypesByAssembly.TryGetValue(asm, out found))
                    TypesByAssembly[asm] = found = ScanAssembly(asm);
            }

            result.AddRange(found);
        }

        result.Sort(static (a, b) => string.CompareOrdinal(a.Type.FullName, b.Type.FullName));
        return result;
    }

    private static RegisteredBehaviour[] ScanAssembly(Assembly asm)
    {
        Type[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.Where(t => t != null).Cast<Type>()];
        }

        var found = new List<RegisteredBehaviour>();
        foreach (var t in types)
        {
            if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || !typeof(Behaviour).IsAssignableFrom(t))
                continue;
            var statics = t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
                .Where(f => f.FieldType == t)
                .ToArray();
            if (statics.Length == 0)
                continue;
            found.Add(new RegisteredBehaviour(t, statics, InstanceFields(t)));
        }

        return [.. found];
    }

    private static (FieldInfo Field, string Key)[] InstanceFields(Type t)
    {
        var fields = new List<(FieldInfo, string)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!CanHold(f.FieldType))
                    continue;
                var name = FieldName(f);
                if (seen.Add(name))
                    fields.Add((f, t.Name + "." + name));
            }
        }

        return [.. fields];
    }

    // Fields whose declared type can hold a text or a scene object.
    private static bool CanHold(Type fieldType) =>
        fieldType == typeof(object) || typeof(GameObject).IsAssignableFrom(fieldType) || fieldType.IsAssignableFrom(typeof(UIText)) || typeof(UIText).IsAssignableFrom(fieldType);

    // An auto-property's backing field is reported under the property's name.
    private static string FieldName(FieldInfo f)
    {
        var n = f.Name;
        if (n.Length > 0 && n[0] == '<')
        {
            var end = n.IndexOf('>', StringComparison.Ordinal);
            if (end > 1)
                return n[1..end];
        }

        return n;
    }

    // A section's numbers that are not finite are written as null, not refused.
    private static readonly JsonSerializerOptions SectionOptions = new() { Converters = { new FiniteSingleConverter(), new FiniteDoubleConverter() } };

    private static JsonNode? ToNode(object? value, string section)
    {
        try
        {
            return value switch
            {
                null => null,
                JsonNode node => node.DeepClone(),
                _ => JsonSerializer.SerializeToNode(value, value.GetType(), SectionOptions),
            };
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException or InvalidOperationException)
        {
            throw new InvalidOperationException($"state section \"{section}\" cannot be written as JSON: {e.Message}", e);
        }
    }
}
