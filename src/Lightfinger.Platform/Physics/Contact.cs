using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>A touch between one of the receiver's colliders and <see cref="Collider"/>.</summary>
public readonly record struct Contact(Collider Collider)
{
    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;
}
