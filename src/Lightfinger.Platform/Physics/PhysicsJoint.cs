using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A joint between the <see cref="RigidBody"/> on this object and <see cref="ConnectedBody"/> (the world when null).
/// It holds while the component is enabled and both bodies exist; disabling or removing it frees the body, which then
/// moves on its own (a hanging body falls). The joint is made at the first physics step after it is enabled, from the
/// current poses; anchor and axis are read then (in this object's space). Changing <see cref="ConnectedBody"/> remakes it.
/// </summary>
public abstract class PhysicsJoint : Component
{
    /// <summary>The other body; null pins this body to the world.</summary>
    public RigidBody? ConnectedBody { get; set; }

    /// <summary>The joint's pivot in this object's space (metres).</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>True while the engine holds the joint.</summary>
    public bool IsActive => Simulation?.IsJointActive(this) ?? false;

    /// <summary>The simulation the joint was added to while enabled.</summary>
    internal IPhysicsSimulation? Simulation { get; private set; }

    protected internal override void OnEnabled()
    {
        Simulation = GameObject.Runtime?.Physics;
        Simulation?.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Simulation?.Remove(this);
        Simulation = null;
    }
}
