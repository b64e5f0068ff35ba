using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ropeway.Engine.Core;

/// <summary>
/// Deep copy of an object tree. Component fields are copied; fields that point at objects, transforms or
/// components of the copied tree are redirected into the copy. Arrays, lists, stacks, queues, dictionaries and hash
/// sets are copied with the same redirection of their elements, and a collection shared by several fields stays
/// shared within the copy. Delegates (button handlers and the like) whose target is in the tree are rebound to the copy;
/// a lambda's captured variables are copied when they refer into the tree. Everything else (sprites, clips,
/// strings, plain objects) is shared with the original.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Clone(GameObject source, Game game)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<Component>();
        var copy = CloneTree(source, game, null, map, copies);
        foreach (var c in copies)
            RemapFields(c, FieldsOf(c.GetType(), typeof(Component)), map);
        foreach (var c in copies)
            c.OnCloned();
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Game game, GameObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var dst = new GameObject(game, src.Name, isTemplate: false) { Tag = src.Tag };
        dst.SetActiveQuietly(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        if (parent != null)
            dst.Transform.SetParent(parent.Transform, keepWorldPose: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed)
                continue;
            var cc = (Component)MemberwiseCloneMethod.Invoke(c, null)!;
            cc.IsDestroyed = false;
            cc.DestroyQueued = false;
            if (cc is Behaviour b)
                ResetBehaviour(b, ((Behaviour)c).Enabled);
            map[c] = cc;
            cc.Attach(dst);
            dst.AddComponentEntry(cc);
            copies.Add(cc);
        }

        foreach (var child in src.Transform.Children)
            CloneTree(child.GameObject, game, dst, map, copies);
        return dst;
    }

    private static void ResetBehaviour(Behaviour b, bool enabled)
    {
        b.Awoken = false;
        b.Started = false;
        b.EnableCalled = false;
        b.IndexInGame = -1;
        b.SetEnabledQuietly(enabled);
    }

    // Reference-typed (and generic value-typed) instance fields of a type, up to but excluding `stop`.
    private static FieldInfo[] FieldsOf(Type t, Type? stop) => FieldCache.GetOrAdd(t, static (type, stop) =>
    {
        var fields = new List<FieldInfo>();
        for (var x = type; x != null && x != stop && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || f.FieldType.IsGenericType)
                    fields.Add(f);
            }
        }

        return [.. fields];
    }, stop);

    /// <summary>
    /// Remaps the fields of <paramref name="target"/> in place; true when any field changed. Without
    /// <paramref name="copyCollections"/> (a lambda's captures) collections stay shared and only references are rebound.
    /// </summary>
    private static bool RemapFields(object target, FieldInfo[] fields, Dictionary<object, object> map, bool copyCollections = true)
    {
        var changed = false;
        foreach (var f in fields)
        {
            var v = f.GetValue(target);
            if (v == null)
                continue;
            var nv = copyCollections ? RemapValue(v, map) : RemapReference(v, map);
            if (!ReferenceEquals(nv, v))
            {
                f.SetValue(target, nv);
                changed = true;
            }
        }

        return changed;
    }

    private static object RemapValue(object v, Dictionary<object, object> map)
    {
        if (v is string)
            return v;
        if (map.TryGetValue(v, out var mapped))
            return mapped;
        var type = v.GetType();
        switch (v)
        {
            case GameObject or Component or Transform:
                return v; // outside the copied tree
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    map[v] = copy;
                    if (!type.GetElementType()!.IsValueType)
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
        }

        if (!type.IsGenericType)
            return IsClosure(type) ? RemapClosure(v, type, map) : v;
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(List<>))
        {
            var list = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            map[v] = copy;
            foreach (var e in list)
                copy.Add(e == null ? null : RemapValue(e, map));
            return copy;
        }

        if (def == typeof(Dictionary<,>))
        {
            var dict = (IDictionary)v;
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
            map[v] = copy;
            foreach (DictionaryEntry e in dict)
                copy[RemapValue(e.Key, map)] = e.Value == null ? null : RemapValue(e.Value, map);
            return copy;
        }

        if (def == typeof(Stack<>) || def == typeof(Queue<>))
        {
            // Both enumerate in the order their constructor would add again, except a stack's (top first).
            var items = new List<object?>();
            foreach (var e in (IEnumerable)v)
                items.Add(e == null ? null : RemapValue(e, map));
            if (def == typeof(Stack<>))
                items.Reverse();
            var copy = Activator.CreateInstance(type)!;
            map[v] = copy;
            var add = type.GetMethod(def == typeof(Stack<>) ? "Push" : "Enqueue")!;
            foreach (var e in items)
                add.Invoke(copy, [e]);
            return copy;
        }

        if (def == typeof(HashSet<>))
        {
            var comparer = type.GetProperty("Comparer")!.GetValue(v);
            var copy = Activator.CreateInstance(type, comparer)!;
            map[v] = copy;
            var add = type.GetMethod("Add")!;
            foreach (var e in (IEnumerable)v)
                add.Invoke(copy, [e == null ? null : RemapValue(e, map)]);
            return copy;
        }

        return v;
    }

    private static object RemapReference(object v, Dictionary<object, object> map)
    {
        if (map.TryGetValue(v, out var mapped))
            return mapped;
        if (v is Delegate d)
            return RemapDelegate(d, map);
        var type = v.GetType();
        return !type.IsGenericType && IsClosure(type) ? RemapClosure(v, type, map) : v;
    }

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            var target = parts[i].Target;
            if (target == null)
                continue;
            var nt = RemapValue(target, map);
            if (ReferenceEquals(nt, target))
                continue;
            parts[i] = Delegate.CreateDelegate(parts[i].GetType(), nt, parts[i].Method);
            changed = true;
        }

        var result = changed ? Delegate.Combine(parts)! : d;
        map[d] = result;
        return result;
    }

    private static bool IsClosure(Type t) => t.IsClass && t.IsDefined(typeof(CompilerGeneratedAttribute), false);

    // A lambda's captured variables: copied only when they point into the tree, so other captures stay shared.
    private static object RemapClosure(object closure, Type type, Dictionary<object, object> map)
    {
        var copy = MemberwiseCloneMethod.Invoke(closure, null)!;
        map[closure] = copy;
        if (RemapFields(copy, FieldsOf(type, null), map, copyCollections: false))
            return copy;
        map[closure] = closure;
        return closure;
    }
}
