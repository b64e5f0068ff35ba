/*
 * Uses reflection to work out which members of a type content may write, and hides whether each
 * one is a field or a property. The table for a type is built on first request and then shared
 * from a static cache, so callers pay for the reflection once.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ropeway.Engine.Content;

/// <summary>A public field (or one marked <see cref="AuthoredAttribute"/>) or settable property that content may set, found by exact name.</summary>
internal sealed class ContentMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, ContentMember>> Cache = new();
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    private ContentMember(FieldInfo f)
    {
        field = f;
        Name = f.Name;
        Type = f.FieldType;
    }

    private ContentMember(PropertyInfo p)
    {
        property = p;
        Name = p.Name;
        Type = p.PropertyType;
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>
    /// Value must already have the member's type; a struct target must be passed boxed, and the
    /// write lands in that box.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (field != null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }

    /// <summary>Members of <paramref name="type"/> and its bases, up to (not including) <see cref="Component"/>.</summary>
    public static IReadOnlyDictionary<string, ContentMember> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var members = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        // Walks from the derived type to its bases, and TryAdd keeps the first entry, so a member
        // that hides a base member of the same name wins.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
        {
            // DeclaredOnly at each level is what finds private fields of base classes, which
            // reflection on the derived type does not return.
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute), false)))
                    members.TryAdd(f.Name, new ContentMember(f));
            }

            foreach (var p in x.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length == 0 && p.SetMethod is { IsPublic: true } && !IsInitOnly(p))
                    members.TryAdd(p.Name, new ContentMember(p));
            }
        }

        return members;
    });

    /// <summary>
    /// To reflection an init accessor is a normal public setter; only this required modifier on its
    /// return parameter tells it apart.
    /// </summary>
    private static bool IsInitOnly(PropertyInfo p) =>
        p.SetMethod!.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(System.Runtime.CompilerServices.IsExternalInit));
}
