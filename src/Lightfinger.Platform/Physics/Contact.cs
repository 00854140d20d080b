using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A touch between one of the receiver's colliders and <see cref="Collider"/>. <see cref="Point"/> is a world
/// contact point and <see cref="Normal"/> the unit normal pointing from the other collider toward the receiver's;
/// both are zero in a leave report.
/// </summary>
public readonly record struct Contact(Collider Collider, Vector3 Point = default, Vector3 Normal = default)
{
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's body; null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
