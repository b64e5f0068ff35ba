using System.Numerics;

namespace Ropeway.Platform;

/// <summary>
/// Position, rotation (degrees about z) and scale of a scene object, relative to its parent.
/// World values are derived on demand from the parent chain; the world is 2D with a z kept for depth order.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this transform's local pose (not of its parents').</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; Version++; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    public Transform GetChild(int index) => children[index];

    // Engine-style short-hands: a transform stands for its object in look-ups.
    public string Name => GameObject.Name;
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public Vector3 Position
    {
        get
        {
            if (Parent == null)
                return localPosition;
            return Parent.TransformPoint(localPosition);
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation + localRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>The object's local x axis in world space.</summary>
    public Vector2 Right
    {
        get
        {
            var r = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(r), MathF.Sin(r));
        }
    }

    /// <summary>The object's local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            var r = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>Maps a point in this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scale = LossyScale;
        var rot = Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(rot);
        var x = local.X * scale.X;
        var y = local.Y * scale.Y;
        var p = Position;
        return new Vector3(p.X + (x * c) - (y * s), p.Y + (x * s) + (y * c), p.Z + (local.Z * scale.Z));
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var rot = -Rotation * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(rot);
        var p = Position;
        var dx = world.X - p.X;
        var dy = world.Y - p.Y;
        var x = (dx * c) - (dy * s);
        var y = (dx * s) + (dy * c);
        return new Vector3(
            scale.X == 0 ? 0 : x / scale.X,
            scale.Y == 0 ? 0 : y / scale.Y,
            scale.Z == 0 ? 0 : (world.Z - p.Z) / scale.Z);
    }

    /// <summary>
    /// Makes this transform a child of <paramref name="parent"/> (null: a root), as the last child.
    /// With <paramref name="keepWorldPose"/> the world position and rotation stay; otherwise the local values stay.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent)
            return;
        if (parent != null && (parent.GameObject.IsTemplate != GameObject.IsTemplate || parent.GameObject.Game != GameObject.Game))
        {
            var what = GameObject.IsTemplate ? "template" : "live object";
            var other = parent.GameObject.IsTemplate ? "template" : "live object";
            throw new InvalidOperationException($"{what} '{GameObject.Name}' cannot become a child of {other} '{parent.GameObject.Name}'{(parent.GameObject.Game != GameObject.Game ? " of another game" : "")}");
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        Version++;
        if (GameObject.InScene)
            GameObject.Game.HierarchyVersion++;
        GameObject.Game.OnReparentedRoot(GameObject, parent == null);
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Index of this transform among its parent's children, or -1 for a root.</summary>
    public int GetSiblingIndex() => Parent == null ? -1 : Parent.children.IndexOf(this);

    internal void DetachFromParentQuietly()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == childName)
                return c;
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == other)
                return true;
        }

        return false;
    }
}
