namespace Ropeway.Engine.Content;

/// <summary>
/// The component types that content may name, by name. Explicit on purpose: only what the game registers can be
/// created from a file.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> byType = [];

    /// <summary>Registers <typeparamref name="T"/> under its class name, or under <paramref name="name"/>.</summary>
    public ComponentRegistry Register<T>(string? name = null) where T : Component, new() => Register(typeof(T), name ?? typeof(T).Name);

    public ComponentRegistry Register(Type type, string name)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.Name} is not a concrete component with a parameterless constructor", nameof(type));
        if (byName.TryGetValue(name, out var existing) && existing != type)
            throw new ArgumentException($"the component name \"{name}\" is already taken by {existing.Name}", nameof(name));
        byName[name] = type;
        byType.TryAdd(type, name);
        return this;
    }

    public bool TryGet(string name, out Type type) => byName.TryGetValue(name, out type!);

    /// <summary>The registered name of <paramref name="type"/>, or its class name.</summary>
    public string NameOf(Type type) => byType.TryGetValue(type, out var n) ? n : type.Name;

    public IEnumerable<string> Names => byName.Keys;
}
