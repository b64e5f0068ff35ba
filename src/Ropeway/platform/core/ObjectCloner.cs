/*
 * Clones a tree in three passes that share one map from each source object to its copy. CloneTree
 * creates the objects and copies the components field by field, RemapFields then redirects
 * references through the map, and OnCloned runs last. The order matters: a field may point at an
 * object later in the tree, so the map must be complete before any field is redirected.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ropeway.Platform;

/// <summary>
/// Deep copy of an object tree. Component fields are copied; fields that point at objects or components of the
/// copied tree are redirected into the copy, arrays and lists are copied element by element (with the same
/// redirection), everything else (sprites, clips, strings) is shared.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Finding fields by reflection is slow, so the list for each component type is built once and
    /// reused.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject source, Game game)
    {
        // Keys are compared by identity, so two distinct objects that count as equal keep separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(source, game, null, map);
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
                RemapFields(c, map);
        }

        // A separate loop, so that OnCloned already finds the fields of all copied components
        // redirected, not just its own.
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
                c.OnCloned();
        }

        return copy;
    }

    private static GameObject CloneTree(GameObject src, Game game, GameObject? parent, Dictionary<object, object> map)
    {
        // The copy is a live object even when the source is a template.
        var dst = new GameObject(game, src.Name, isTemplate: false) { Tag = src.Tag };
        dst.SetActiveQuietly(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        // The local pose is assigned right below, so there is no world pose to keep. SetParent
        // adds at the end, which keeps the children in source order.
        if (parent != null)
            dst.Transform.SetParent(parent.Transform, keepWorldPose: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry either, so a field that points at it keeps
            // pointing at the source's component.
            if (c.IsDestroyed)
                continue;
            // The field copy also brings over the source's runtime state, which must be reset
            // before the component is attached to its new object.
            var cc = ShallowCopy(c);
            cc.IsDestroyed = false;
            if (cc is Behaviour b)
                ResetBehaviour(b, ((Behaviour)c).Enabled);
            map[c] = cc;
            cc.Attach(dst);
            dst.AddComponentEntry(cc);
        }

        foreach (var child in src.Transform.Children)
            CloneTree(child.GameObject, game, dst, map);
        return dst;
    }

    /// <summary>
    /// Without this, a copy of a behaviour that is already running would count as awoken and
    /// started, and would carry the source's index in the game.
    /// </summary>
    private static void ResetBehaviour(Behaviour b, bool enabled)
    {
        b.Awoken = false;
        b.Started = false;
        b.EnableCalled = false;
        b.IndexInGame = -1;
        b.SetEnabledQuietly(enabled);
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies private fields too and runs no
    /// constructor.
    /// </summary>
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static Component ShallowCopy(Component c) => (Component)MemberwiseCloneMethod.Invoke(c, null)!;

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return the private fields of base classes, so each level is read by
        // itself. The walk stops before Component, whose own fields are thus not redirected.
        for (var x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain value types such as int or Vector3 are already duplicated by the field
                // copy. A reference held inside such a struct is not redirected.
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                    fields.Add(f);
            }
        }

        return [.. fields];
    });

    private static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v == null)
                continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v))
                f.SetValue(c, nv);
        }
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case string:
                return v;
            case GameObject or Component or Transform:
                // An object outside the copied tree is not in the map, so source and copy refer to
                // the same one.
                return map.TryGetValue(v, out var mapped) ? mapped : v;
            case Array arr:
                {
                    // Without a new array, source and copy would write to the same elements. Each
                    // field is handled by itself: two fields that share one array end up with two.
                    var copy = (Array)arr.Clone();
                    if (!arr.GetType().GetElementType()!.IsValueType)
                    {
                        for (var i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null)
                                copy.SetValue(RemapValue(e, map), i);
                        }
                    }

                    return copy;
                }

            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // Creates a list of the same element type with room for all entries; nested
                    // lists and arrays are copied through the recursion.
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var e in list)
                        copy.Add(e == null ? null : RemapValue(e, map));
                    return copy;
                }

            // Other collections, such as a Dictionary, stay shared with the source, and references
            // inside them are not redirected.
            default:
                return v;
        }
    }
}
