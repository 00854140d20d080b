namespace Lightfinger.Platform.Physics;

/// <summary>
/// The engine side of an enabled <see cref="Collider"/>: its shape, the body it hangs on and what the shape was last
/// built from. Kept by <see cref="JitterPhysics"/>, never by the component.
/// </summary>
internal sealed class ColliderBinding(Collider component)
{
    public Collider Component { get; } = component;

    public PhysicsShape? Shape { get; set; }

    /// <summary>The body the shape hangs on: the attached body's, or the collider's own static holder.</summary>
    public PhysicsBody? Holder { get; set; }

    /// <summary>The static body a collider without a rigid body hangs on.</summary>
    public PhysicsBody? StaticHolder { get; set; }

    /// <summary>Transform version and own geometry the shape was last brought up to date with.</summary>
    public long BoundVersion { get; set; } = long.MinValue;

    public ColliderGeometry BoundLocal { get; set; }
}
