/*
 * Parses a JSON description and builds its object tree in two passes. BuildObject first walks the
 * JSON recursively, creating the objects and bare component instances and queuing each component
 * with its JSON. Run then fills the queued components in order, with ResolvePath looking up
 * references in the finished tree, and has colliders and ropes check themselves. The state of one
 * load lives in a Build object made for it. Value errors rise as ContentProblem and are rethrown
 * as ContentException once the label, object path and field are known.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Ropeway.Engine.Content;

/// <summary>
/// Builds a template object tree from a JSON file. Each object has a "name" and may have "tag", "active",
/// "position", "rotation", "scale" (local to its parent), "components" and "children". A component is
/// { "type": registered name, field: value, ... }; fields are the component's public fields and settable properties.
/// References to other objects of the same file are paths from the file's root object ("start/marker",
/// "." for the root itself), "path#Type" for a component; "@name" asks the game's resolver. Anything unknown or
/// malformed is a <see cref="ContentException"/> naming the file, the object path, the component and the field.
/// The format is described in content/README.md.
/// </summary>
public sealed class TemplateLoader(Game game, ComponentRegistry registry, IContentResolver? resolver = null)
{
    private readonly Game game = game;
    private readonly ComponentRegistry registry = registry;
    private readonly IContentResolver? resolver = resolver;

    /// <summary>
    /// The whitelist BuildObject checks, also printed in its error. A new key needs an entry here
    /// as well as the code in BuildObject that reads it, or files using it are refused.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// Passed to the reader because "type" picks the class in AddComponent and is not a field of
    /// the component.
    /// </summary>
    private static readonly HashSet<string> ComponentReserved = new(StringComparer.Ordinal) { "type" };

    public GameObject LoadFile(string path, string label) => Load(ContentJson.ReadFile(path, label), label);

    /// <summary>Builds the template described by <paramref name="json"/>; <paramref name="label"/> names it in errors.</summary>
    public GameObject Load(string json, string label)
    {
        // The queued JsonElements point into this document, so it must stay open until Run has
        // filled the last component.
        using var doc = ContentJson.Parse(json, label);
        var build = new Build(this, label);
        return build.Run(doc.RootElement);
    }

    private sealed class Build(TemplateLoader owner, string label)
    {
        /// <summary>
        /// Object paths for error messages, keyed by instance, so siblings that share a name keep
        /// separate entries.
        /// </summary>
        private readonly Dictionary<GameObject, string> paths = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Components still waiting for their field values, in file order, an object's own before
        /// those of its children.
        /// </summary>
        private readonly List<(Component Component, string TypeName, string ObjectPath, JsonElement Json)> pending = [];
        /// <summary>
        /// Null until BuildObject has returned the whole tree. TryFind starts from it, so
        /// references can be resolved only in the second pass.
        /// </summary>
        private GameObject root = null!;

        public GameObject Run(JsonElement json)
        {
            if (json.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{label}: expected an object at the top, got {ContentValueReader.Describe(json)}");
            // The full tree comes first so that a field may refer to an object or component that
            // appears later in the file.
            root = BuildObject(json, null, "");
            var reader = new ContentValueReader(owner.resolver, ResolvePath);
            foreach (var (component, typeName, objectPath, fields) in pending)
            {
                try
                {
                    reader.Fill(component, fields, ComponentReserved);
                }
                catch (ContentProblem problem)
                {
                    throw Error(objectPath, $"component \"{typeName}\", field \"{ContentValueReader.FieldPath(problem.Suffix)}\": {problem.Message}");
                }

                // Runs straight after this component's own fill, while later entries of the queue
                // are still unfilled, so Validate must not depend on their fields.
                CheckAuthored(component, typeName, objectPath);
            }

            return root;
        }

        // Components that check their authored fields only when they enter the scene (a collider that cannot make a
        // shape, a rope without its ends) would otherwise fail in play; they are checked here, as the file is read.
        private void CheckAuthored(Component component, string typeName, string objectPath)
        {
            try
            {
                switch (component)
                {
                    case Collider collider:
                        collider.Validate();
                        break;
                    case Rope rope:
                        rope.Validate();
                        break;
                }
            }
            catch (InvalidOperationException e)
            {
                // Only InvalidOperationException is reworded as a content error; another exception
                // type leaves the loader unchanged.
                throw Error(objectPath, $"component \"{typeName}\", {FieldAndProblem(component, e.Message)}");
            }
        }

        // The component's message reads "Type on 'name': Field[...] problem"; the object is already named here.
        private static string FieldAndProblem(Component component, string message)
        {
            // For example, "Rope on 'line': Ends[1] is missing" is cut after "': ", the scan stops
            // at the space, and field is "Ends[1]" with member "Ends". If the type has such a
            // member the result is: field "Ends[1]": is missing.
            var text = message;
            var cut = text.IndexOf("': ", StringComparison.Ordinal);
            if (cut >= 0)
                text = text[(cut + 3)..];
            var end = 0;
            while (end < text.Length && (char.IsLetterOrDigit(text[end]) || text[end] is '_' or '[' or ']'))
                end++;
            var field = text[..end];
            var bracket = field.IndexOf('[', StringComparison.Ordinal);
            var member = bracket >= 0 ? field[..bracket] : field;
            // The member lookup keeps an ordinary first word from being reported as a field; in
            // that case, or when nothing follows the word, the text is returned without the split.
            return end > 0 && end < text.Length && ContentMember.Of(component.GetType()).ContainsKey(member)
                ? $"field \"{field}\": {text[end..].TrimStart()}"
                : text;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write "throw" and the
        /// compiler sees that the path ends there.
        /// </summary>
        private ContentException Error(string objectPath, string rest) =>
            new($"{label}: object \"{objectPath}\", {rest}");

        /// <summary>
        /// Creates one object, then its components, then its children depth first. The JSON must
        /// already be known to be an object, since TryGetProperty throws InvalidOperationException
        /// on other kinds.
        /// </summary>
        private GameObject BuildObject(JsonElement json, GameObject? parent, string parentPath)
        {
            // Stands in for the path until the name has been read: "(root)", or "start/?" for a
            // nameless child of "start".
            var provisional = parent == null ? "(root)" : Join(parentPath, "?");
            if (!json.TryGetProperty("name", out var nameJson) || nameJson.ValueKind != JsonValueKind.String)
            {
                var got = json.TryGetProperty("name", out var n) ? ContentValueReader.Describe(n) : "nothing";
                throw new ContentException($"{label}: object \"{provisional}\", field \"name\": expected a string, got {got}");
            }

            var name = nameJson.GetString()!;
            var path = parent == null ? name : Join(parentPath, name);
            // These names would clash with reference syntax: '/' separates steps, '#' starts a
            // component type, "." is the root and '@' goes to the resolver. Duplicate sibling
            // names pass here and fail only when a reference goes through them.
            if (name.Length == 0 || name == "." || name.IndexOfAny(['/', '#']) >= 0 || name.StartsWith('@'))
                throw Error(path, "field \"name\": a name must be non-empty, not \".\", and free of '/', '#' and a leading '@'");

            var go = owner.game.CreateTemplate(name, parent?.Transform);
            paths[go] = path;
            foreach (var p in json.EnumerateObject())
            {
                if (Array.IndexOf(ObjectKeys, p.Name) < 0)
                    throw Error(path, $"unknown key \"{p.Name}\" (known: {string.Join(", ", ObjectKeys)})");
            }

            // Has neither resolver nor path lookup, because the tree is incomplete at this point
            // and these keys hold plain values.
            var plain = new ContentValueReader(null, null);
            try
            {
                // An absent key leaves what CreateTemplate set up; the same goes for the four keys
                // below.
                if (json.TryGetProperty("tag", out var tag))
                    go.Tag = (string)ReadAs(plain, tag, typeof(string), "tag");
                if (json.TryGetProperty("active", out var active))
                    go.SetActive((bool)ReadAs(plain, active, typeof(bool), "active"));
                if (json.TryGetProperty("position", out var pos))
                    go.Transform.LocalPosition = (Vector3)ReadAs(plain, pos, typeof(Vector3), "position");
                if (json.TryGetProperty("rotation", out var rot))
                    go.Transform.LocalRotation = (float)ReadAs(plain, rot, typeof(float), "rotation");
                if (json.TryGetProperty("scale", out var scale))
                    go.Transform.LocalScale = ReadScale(plain, scale);
            }
            catch (ContentProblem problem)
            {
                throw Error(path, $"field \"{ContentValueReader.FieldPath(problem.Suffix)}\": {problem.Message}");
            }

            if (json.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array)
                    throw Error(path, $"field \"components\": expected an array, got {ContentValueReader.Describe(comps)}");
                var k = 0;
                foreach (var c in comps.EnumerateArray())
                    AddComponent(go, path, c, k++);
            }

            if (json.TryGetProperty("children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array)
                    throw Error(path, $"field \"children\": expected an array, got {ContentValueReader.Describe(children)}");
                foreach (var c in children.EnumerateArray())
                {
                    // Checked before the call so that a stray number or string becomes a content
                    // error with a path.
                    if (c.ValueKind != JsonValueKind.Object)
                        throw Error(path, $"field \"children\": expected objects, got {ContentValueReader.Describe(c)}");
                    // The root's name is left out of its descendants' paths. Under a root "level",
                    // the child "start" has the path "start" and its child "start/marker", the
                    // same form TryFind walks.
                    BuildObject(c, go, parent == null ? "" : path);
                }
            }

            return go;
        }

        private static object ReadAs(ContentValueReader reader, JsonElement e, Type t, string field)
        {
            try
            {
                return reader.Read(e, t)!;
            }
            catch (ContentProblem problem)
            {
                // Adds the key to the problem on its way up; the catch in BuildObject turns the
                // suffix into the field path it prints.
                throw problem.Within("\u0000" + field);
            }
        }

        /// <summary>
        /// Lets a scale leave out Z, which then becomes 1: 2 gives (2, 2, 1) and [2, 3] gives (2,
        /// 3, 1), while three numbers are kept as read.
        /// </summary>
        private static Vector3 ReadScale(ContentValueReader reader, JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                var s = (float)ReadAs(reader, e, typeof(float), "scale");
                return new Vector3(s, s, 1f);
            }

            var v = (Vector3)ReadAs(reader, e, typeof(Vector3), "scale");
            return e.GetArrayLength() == 2 ? v with { Z = 1f } : v;
        }

        /// <summary>
        /// Only creates and attaches the instance; its fields wait in the queue for Run.
        /// </summary>
        private void AddComponent(GameObject go, string path, JsonElement c, int index)
        {
            // The zero-based position identifies the component in errors until its type name is
            // known.
            var where = index.ToString(CultureInfo.InvariantCulture);
            if (c.ValueKind != JsonValueKind.Object)
                throw Error(path, $"component {where}: expected an object, got {ContentValueReader.Describe(c)}");
            if (!c.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
                throw Error(path, $"component {where}: \"type\" must name a component type");
            var typeName = typeJson.GetString()!;
            if (!owner.registry.TryGet(typeName, out var type))
                throw Error(path, $"component \"{typeName}\": unknown component type (known: {ContentValueReader.KnownList(owner.registry.Names)})");
            // Needs a registered type that is concrete and has a public parameterless constructor.
            var component = (Component)Activator.CreateInstance(type)!;
            go.AddComponent(component);
            pending.Add((component, typeName, path, c));
        }

        private static string Join(string parentPath, string name) => parentPath.Length == 0 ? name : parentPath + "/" + name;

        /// <summary>
        /// Lookup handed to the reader for path references. It reports failure through the return
        /// value and error, leaving the reader to say which field was being filled.
        /// </summary>
        private bool ResolvePath(string reference, Type wanted, out object? value, out string error)
        {
            value = null;
            // "start/marker#Rope" splits into "start/marker" and "Rope". A component on the root
            // is written ".#Rope", as an empty object part is refused by TryFind.
            var hash = reference.IndexOf('#');
            var objectPart = hash >= 0 ? reference[..hash] : reference;
            var componentPart = hash >= 0 ? reference[(hash + 1)..] : null;
            if (!TryFind(objectPart, out var go, out error))
                return false;

            if (wanted == typeof(GameObject) || wanted == typeof(Transform))
            {
                if (componentPart != null)
                {
                    error = $"\"{reference}\" names a component, but the field holds a {wanted.Name}";
                    return false;
                }

                value = wanted == typeof(GameObject) ? go : go.Transform;
                return true;
            }

            var type = wanted;
            if (componentPart != null)
            {
                if (!owner.registry.TryGet(componentPart, out type))
                {
                    error = $"\"{reference}\": unknown component type \"{componentPart}\"";
                    return false;
                }

                // The named type may be narrower than the field's type but must fit it, so the
                // value found below can be assigned.
                if (!wanted.IsAssignableFrom(type))
                {
                    error = $"\"{reference}\": a {componentPart} is not a {wanted.Name}";
                    return false;
                }
            }

            // The first match in component order wins when the object has several; the part after
            // '#' narrows the type and does not select an index.
            foreach (var comp in go.Components)
            {
                if (type.IsInstanceOfType(comp))
                {
                    value = comp;
                    return true;
                }
            }

            error = $"object \"{paths[go]}\" has no {owner.registry.NameOf(type)} component";
            return false;
        }

        /// <summary>
        /// Walks down from the root by exact, case-sensitive names. On failure go holds the last
        /// object reached, so callers must look at the result first.
        /// </summary>
        private bool TryFind(string reference, out GameObject go, out string error)
        {
            go = root;
            error = "";
            if (reference == ".")
                return true;
            if (reference.Length == 0)
            {
                error = "an empty path (use \".\" for the root object)";
                return false;
            }

            var walked = "";
            // A doubled or trailing '/' yields an empty part, which matches nothing because names
            // cannot be empty.
            foreach (var part in reference.Split('/'))
            {
                GameObject? found = null;
                var count = 0;
                foreach (var child in go.Transform.Children)
                {
                    if (child.GameObject.Name != part)
                        continue;
                    found ??= child.GameObject;
                    // Counting goes on after the first match so that twins are noticed.
                    count++;
                }

                walked = Join(walked, part);
                if (found == null)
                {
                    error = $"no object at path \"{reference}\" (\"{walked}\" does not exist)";
                    return false;
                }

                // Refused at the step where it occurs, even if only one of the twins has the rest
                // of the path, so a reference never depends on sibling order.
                if (count > 1)
                {
                    error = $"the path \"{reference}\" is ambiguous: {count.ToString(CultureInfo.InvariantCulture)} objects are named \"{walked}\"";
                    return false;
                }

                go = found;
            }

            return true;
        }
    }
}
