namespace Ropeway.Engine.Core;

/// <summary>
/// A piece of data or code attached to a scene object. Renderers, colliders and widgets are plain components;
/// game code derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => GameObject.Transform;
    public Game Game => GameObject.Game;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    // In the game's queue of components to remove at the end of the frame.
    internal bool DestroyQueued;

    internal void Attach(GameObject owner) => gameObject = owner;

    internal bool IsAttached => gameObject != null;

    /// <summary>Called once when the owning object enters the live scene (copied from a template or created there).</summary>
    internal virtual void OnSceneEnter() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes while in the scene.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    /// <summary>Called when the component is removed for good (end of frame after a destroy).</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called on the copy right after a template copy, before any scene entry; lets components copy owned state.</summary>
    internal virtual void OnCloned() { }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();
}
