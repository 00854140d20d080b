using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>The closest collider a ray hit: world <see cref="Point"/>, surface <see cref="Normal"/> and <see cref="Distance"/> in metres from the origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>Layer mask of every layer.</summary>
    public const uint AllLayers = uint.MaxValue;

    /// <summary>Longest ray the queries trace, in metres.</summary>
    public const float Unlimited = 1e6f;

    /// <summary>The body of the hit collider; null when static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
