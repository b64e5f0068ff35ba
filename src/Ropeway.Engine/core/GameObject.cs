using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// A node of the scene: name, tag, active flag, transform, components. Objects made with
/// <see cref="Game.CreateTemplate"/> are templates: they never run and are copied into the scene by
/// <see cref="Game.Instantiate(GameObject, Vector3, float, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal GameObject(Game game, string name, bool isTemplate)
    {
        Game = game;
        this.name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
    }

    public Game Game { get; }
    private string name;

    public string Name
    {
        get => name;
        set
        {
            var old = name;
            name = value;
            if (old != value)
                Game.OnRenamed(this, old);
        }
    }

    /// <summary>Compared by exact, case-sensitive equality.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }
    public bool IsTemplate { get; }

    /// <summary>True while in the live scene (entered and not yet removed).</summary>
    public bool InScene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    // Bumped whenever the object comes under a name or leaves one (see NameIndex).
    internal int NameStamp;

    // The pool a copy goes back to when it is destroyed as a root, and the frame it went back in.
    internal ObjectPool? Pool;
    internal int ParkedFrame;

    // In the game's root list, and counted there (an entry that is not counted waits for the list's compaction).
    internal bool InRootList;
    internal bool ListedRoot;

    /// <summary>Destruction has been requested; the object still runs until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>This object or one of its ancestors is to be destroyed at the end of this frame.</summary>
    public bool IsBeingDestroyed
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.IsDestroyPending || t.GameObject.IsDestroyed)
                    return true;
            }

            return false;
        }
    }

    /// <summary>Exact, case-sensitive tag comparison.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Survives scene switches (only meaningful for root objects).</summary>
    public bool KeepAcrossScenes { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    // The list itself, for the engine's own walks: a foreach over it needs no enumerator object.
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                    return false;
            }

            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        var now = ActiveInHierarchy;
        if (was != now && InScene)
            Game.OnActiveChanged(this, now);
    }

    internal void SetActiveQuietly(bool value) => activeSelf = value;

    internal void OnParentChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive != now && InScene)
            Game.OnActiveChanged(this, now);
    }

    /// <summary>Adds a component. In the live scene a behaviour gets its creation call at once.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"cannot add {typeof(T).Name} to '{Name}': the object has been destroyed");
        if (component.IsAttached)
            throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.GameObject.Name}'; it cannot also go on '{Name}'");
        component.Attach(this);
        components.Add(component);
        if (InScene)
            Game.EnterScene(component);
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    /// <summary>This object first, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var c = GetComponent<T>();
        if (c != null)
            return c;
        foreach (var child in Transform.Children)
        {
            c = child.GameObject.GetComponentInChildren<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results);
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    internal void AddComponentEntry(Component c) => components.Add(c);

    public override string ToString() => $"{Name} ({Tag})";
}
