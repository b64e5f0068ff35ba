namespace Ropeway.Engine.Physics;

/// <summary>How a rigid body moves.</summary>
public enum RigidbodyType
{
    /// <summary>Moved by forces, gravity, contacts and joints; writes its pose back to the transform.</summary>
    Dynamic,

    /// <summary>Moved by its velocity only; pushes dynamic bodies and is not pushed.</summary>
    Kinematic,

    /// <summary>Does not move unless its transform is set.</summary>
    Static,
}
