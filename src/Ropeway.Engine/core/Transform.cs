using System.Numerics;

namespace Ropeway.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. The world is 2D: the usual rotation is
/// <see cref="Rotation"/>, degrees about z, counter-clockwise. Turns about x or y (Euler angles such as
/// (0, -180, 0), which mirror an object) are kept too, as a quaternion, so an object's own axes, its children and
/// <see cref="Translate"/> follow them. Euler angles are applied z first, then x, then y. World values are derived
/// on demand from the parent chain.
/// </summary>
public sealed class Transform
{
    private const float DegToRad = MathF.PI / 180f;

    // A child that leaves leaves a hole (null) in its place, and the list is closed up before anything reads its
    // order: a crowd of children destroyed together costs O(1) each instead of a search and shift each.
    private readonly List<Transform> children = [];
    private int holes;

    // This transform's place in its parent's list (holes counted).
    private int slot = -1;
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Quaternion localOrientation = Quaternion.Identity;
    private bool tilted;
    private float turnOf = float.NaN;
    private (float Sin, float Cos) turn;
    private (float Sin, float Cos) turnBack;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children
    {
        get
        {
            CloseHoles();
            return children;
        }
    }

    public int ChildCount => children.Count - holes;

    // The list itself, for the engine's own walks: a foreach over it needs no enumerator object.
    internal List<Transform> ChildList
    {
        get
        {
            CloseHoles();
            return children;
        }
    }

    /// <summary>Bumped on every change of this transform's local pose or parent (not of its parents').</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index)
    {
        CloseHoles();
        return children[index];
    }

    // Engine-style short-hands: a transform stands for its object in look-ups.
    public string Name => GameObject.Name;
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- local pose ----------------------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Version++; }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise, relative to the parent (kept as set, not wrapped).</summary>
    public float LocalRotation
    {
        get => localEuler.Z;
        set => LocalEulerAngles = localEuler with { Z = value };
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y), kept as set.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localOrientation = FromEuler(value);
            tilted = !IsWhole360(value.X) || !IsWhole360(value.Y);
            Version++;
        }
    }

    /// <summary>Local rotation as a unit quaternion.</summary>
    public Quaternion LocalOrientation
    {
        get => localOrientation;
        set
        {
            var q = Quaternion.Normalize(value);
            localOrientation = q;
            localEuler = ToEuler(q);
            tilted = !IsWhole360(localEuler.X) || !IsWhole360(localEuler.Y);
            Version++;
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Version++; }
    }

    // ---- world pose ----------------------------------------------------------------------------------------

    public Vector3 Position
    {
        get
        {
            var p = localPosition;
            for (var t = Parent; t != null; t = t.Parent)
                p = t.localPosition + t.LocalLinear(p);
            return p;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees. Without turns about x or y in the chain: the sum of the local rotations.</summary>
    public float Rotation
    {
        get
        {
            if (!ChainTilted)
            {
                var r = localEuler.Z;
                for (var p = Parent; p != null; p = p.Parent)
                    r += p.localEuler.Z;
                return r;
            }

            return ToEuler(Orientation).Z;
        }
        set
        {
            if (!ChainTilted)
                LocalRotation = Parent == null ? value : value - Parent.Rotation;
            else
                EulerAngles = EulerAngles with { Z = value };
        }
    }

    /// <summary>World rotation as Euler angles in degrees (z, then x, then y); set as an absolute world rotation.</summary>
    public Vector3 EulerAngles
    {
        get => ChainTilted ? ToEuler(Orientation) : new Vector3(0f, 0f, Rotation);
        set
        {
            if (IsWhole360(value.X) && IsWhole360(value.Y) && (Parent == null || !Parent.ChainTilted))
            {
                LocalEulerAngles = new Vector3(0f, 0f, Parent == null ? value.Z : value.Z - Parent.Rotation);
                return;
            }

            Orientation = FromEuler(value);
        }
    }

    /// <summary>World rotation as a unit quaternion.</summary>
    public Quaternion Orientation
    {
        get => Parent == null ? localOrientation : Parent.Orientation * localOrientation;
        set => LocalOrientation = Parent == null ? value : Quaternion.Inverse(Parent.Orientation) * value;
    }

    /// <summary>Product of the local scales up the chain (exact unless a parent is scaled unevenly and a child rotated).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : localScale * Parent.LossyScale;

    /// <summary>The object's local x axis in world space (rotation only, no scale).</summary>
    public Vector2 Right
    {
        get
        {
            if (!ChainTilted)
            {
                var r = Rotation * DegToRad;
                return new Vector2(MathF.Cos(r), MathF.Sin(r));
            }

            var v = Vector3.Transform(Vector3.UnitX, Orientation);
            return new Vector2(v.X, v.Y);
        }
    }

    /// <summary>The object's local y axis in world space (rotation only, no scale).</summary>
    public Vector2 Up
    {
        get
        {
            if (!ChainTilted)
            {
                var r = Rotation * DegToRad;
                return new Vector2(-MathF.Sin(r), MathF.Cos(r));
            }

            var v = Vector3.Transform(Vector3.UnitY, Orientation);
            return new Vector2(v.X, v.Y);
        }
    }

    /// <summary>True when the object is drawn mirrored (an odd number of flips by negative scale or by turns about x or y).</summary>
    public bool IsMirrored
    {
        get
        {
            var m = PlaneMatrix;
            return (m.M11 * m.M22) - (m.M12 * m.M21) < 0f;
        }
    }

    /// <summary>
    /// The world transform projected on the xy plane, for drawing and shapes: rows are the object's scaled x axis,
    /// its scaled y axis and its world position (System.Numerics row-vector convention).
    /// </summary>
    public Matrix3x2 PlaneMatrix
    {
        get
        {
            // One walk up the chain for the origin and both axes, each level's turn worked out once: the same
            // arithmetic as Position and TransformVector, read for every moving collider every step.
            var o = localPosition;
            var x = Vector3.UnitX;
            var y = Vector3.UnitY;
            LocalLinear(ref x, ref y);
            for (var t = Parent; t != null; t = t.Parent)
            {
                var q = o;
                t.LocalLinear(ref x, ref y, ref q);
                o = t.localPosition + q;
            }

            return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
        }
    }

    // ---- conversions ---------------------------------------------------------------------------------------

    /// <summary>Maps a point in this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = localPosition + LocalLinear(local);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space (a zero scale maps that axis to 0).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        return InverseLocalLinear(p - localPosition);
    }

    /// <summary>Maps a local direction to world space: rotation only, as the object's axes.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Orientation);

    /// <summary>Maps a local vector to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = LocalLinear(local);
        return Parent == null ? v : Parent.TransformVector(v);
    }

    /// <summary>Moves the object by <paramref name="translation"/>, in its own axes (default) or in world axes.</summary>
    public void Translate(Vector3 translation, bool inOwnAxes = true) =>
        Position += inOwnAxes ? TransformDirection(translation) : translation;

    private Vector3 LocalLinear(Vector3 v)
    {
        var s = v * localScale;
        if (!tilted)
        {
            var (sin, cos) = Turn();
            return new Vector3((s.X * cos) - (s.Y * sin), (s.X * sin) + (s.Y * cos), s.Z);
        }

        return Vector3.Transform(s, localOrientation);
    }

    private void LocalLinear(ref Vector3 a, ref Vector3 b)
    {
        if (tilted)
        {
            a = Vector3.Transform(a * localScale, localOrientation);
            b = Vector3.Transform(b * localScale, localOrientation);
            return;
        }

        var (sin, cos) = Turn();
        a = Turn(a * localScale, sin, cos);
        b = Turn(b * localScale, sin, cos);
    }

    private void LocalLinear(ref Vector3 a, ref Vector3 b, ref Vector3 c)
    {
        if (tilted)
        {
            a = Vector3.Transform(a * localScale, localOrientation);
            b = Vector3.Transform(b * localScale, localOrientation);
            c = Vector3.Transform(c * localScale, localOrientation);
            return;
        }

        var (sin, cos) = Turn();
        a = Turn(a * localScale, sin, cos);
        b = Turn(b * localScale, sin, cos);
        c = Turn(c * localScale, sin, cos);
    }

    // The sine and cosine of the local turn, kept until the turn changes: poses are read up the chain many times a
    // frame for every moving object. The same calls as before, so the values are the same to the bit.
    private (float Sin, float Cos) Turn()
    {
        if (!(localEuler.Z == turnOf))
        {
            turnOf = localEuler.Z;
            turn = MathF.SinCos(turnOf * DegToRad);
            turnBack = MathF.SinCos(-turnOf * DegToRad);
        }

        return turn;
    }

    private (float Sin, float Cos) TurnBack()
    {
        Turn();
        return turnBack;
    }

    private static Vector3 Turn(Vector3 s, float sin, float cos) => new((s.X * cos) - (s.Y * sin), (s.X * sin) + (s.Y * cos), s.Z);

    private Vector3 InverseLocalLinear(Vector3 d)
    {
        Vector3 r;
        if (!tilted)
        {
            var (sin, cos) = TurnBack();
            r = new Vector3((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos), d.Z);
        }
        else
        {
            r = Vector3.Transform(d, Quaternion.Conjugate(localOrientation));
        }

        return new Vector3(
            localScale.X == 0 ? 0 : r.X / localScale.X,
            localScale.Y == 0 ? 0 : r.Y / localScale.Y,
            localScale.Z == 0 ? 0 : r.Z / localScale.Z);
    }

    private bool ChainTilted
    {
        get
        {
            for (var t = this; t != null; t = t.Parent)
            {
                if (t.tilted)
                    return true;
            }

            return false;
        }
    }

    private static bool IsWhole360(float degrees) => degrees % 360f == 0f;

    /// <summary>Quaternion of Euler angles in degrees, applied z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        return qy * qx * qz;
    }

    /// <summary>Euler angles in degrees (z, then x, then y) of a unit quaternion; each in (-180, 180].</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix entries (column vectors) of q.
        var r12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        var r02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
        var r22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
        var r10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
        var r11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
        var sx = Math.Clamp(-r12, -1f, 1f);
        var x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(r02, r22);
            z = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight along z: only y + z (or y - z) is defined; put it all in y.
            var r00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            var r20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            y = MathF.Atan2(-r20, r00);
            z = 0f;
        }

        return new Vector3(x / DegToRad, y / DegToRad, z / DegToRad);
    }

    // ---- hierarchy -----------------------------------------------------------------------------------------

    /// <summary>
    /// Makes this transform a child of <paramref name="parent"/> (null: a root), as the last child.
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale stay; otherwise the local values stay.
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
        var worldQ = Orientation;
        var wasTilted = ChainTilted;
        var worldScale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;
        LeaveParent();
        Parent = parent;
        if (parent != null)
        {
            slot = parent.children.Count;
            parent.children.Add(this);
        }
        if (keepWorldPose)
        {
            if (parent != null)
            {
                var ps = parent.LossyScale;
                localScale = new Vector3(
                    ps.X == 0 ? localScale.X : worldScale.X / ps.X,
                    ps.Y == 0 ? localScale.Y : worldScale.Y / ps.Y,
                    ps.Z == 0 ? localScale.Z : worldScale.Z / ps.Z);
            }
            else
            {
                localScale = worldScale;
            }

            if (!wasTilted && (parent == null || !parent.ChainTilted))
                Rotation = worldRot;
            else
                Orientation = worldQ;
            Position = worldPos;
        }

        Version++;
        if (GameObject.InScene)
            GameObject.Game.HierarchyVersion++;
        GameObject.Game.OnReparentedRoot(GameObject, parent == null);
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Index of this transform among its parent's children, or -1 for a root.</summary>
    public int GetSiblingIndex()
    {
        if (Parent == null)
            return -1;
        Parent.CloseHoles();
        return slot;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its parent's children (drawing and child order).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        Parent.CloseHoles();
        var list = Parent.children;
        var from = slot;
        list.RemoveAt(from);
        var to = Math.Clamp(index, 0, list.Count);
        list.Insert(to, this);
        for (var i = Math.Min(from, to); i <= Math.Max(from, to); i++)
            list[i].slot = i;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal void DetachFromParentQuietly()
    {
        LeaveParent();
        Parent = null;
    }

    // O(1): the last child is taken off the end (with any holes before it), any other leaves a hole; the holes are
    // closed up once they are half the list, or when the order is read.
    private void LeaveParent()
    {
        var p = Parent;
        if (p == null)
            return;
        var list = p.children;
        if (slot == list.Count - 1)
        {
            list.RemoveAt(slot);
            while (p.holes > 0 && list[^1] == null)
            {
                list.RemoveAt(list.Count - 1);
                p.holes--;
            }
        }
        else
        {
            list[slot] = null!;
            p.holes++;
            if (p.holes * 2 > list.Count)
                p.CloseHoles();
        }

        slot = -1;
    }

    private void CloseHoles()
    {
        if (holes == 0)
            return;
        var kept = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c == null)
                continue;
            c.slot = kept;
            children[kept++] = c;
        }

        children.RemoveRange(kept, children.Count - kept);
        holes = 0;
    }

    /// <summary>A direct child by exact name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        var rest = path.AsSpan();
        while (t != null)
        {
            var cut = rest.IndexOf('/');
            var name = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c != null && name.SequenceEqual(c.GameObject.Name))
                {
                    next = c;
                    break;
                }
            }

            if (cut < 0 || next == null)
                return next;
            t = next;
            rest = rest[(cut + 1)..];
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
