using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A collision shape on an object; a trigger volume when <see cref="IsTrigger"/> is set. It belongs to the nearest
/// <see cref="RigidBody"/> on its object or a parent (<see cref="AttachedRigidBody"/>) and is static without one.
/// Its size follows its object's world scale. It takes part while the component is enabled and its object active;
/// it may be added, removed, resized or toggled at any time, and the change holds from the next physics step on
/// (queries see it at once).
/// </summary>
/// <remarks>
/// Reports: when it starts or stops touching or overlapping another collider, the enabled components of its object,
/// and of its body's object if that is another one, get <see cref="Component.OnContactEnter"/> /
/// <see cref="Component.OnContactExit"/> or <see cref="Component.OnTriggerEnter"/> /
/// <see cref="Component.OnTriggerExit"/>, on the main thread after the step. Disabling or removing it ends its
/// touches and overlaps with leave reports.
/// </remarks>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and produces no collision response.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body this collider moves with; null for a static collider (or before it is enabled).</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>The shape in the collider's own frame with its world scale applied (offset = scaled centre).</summary>
    internal abstract ColliderGeometry LocalGeometry(Vector3 scale);

    protected internal override void OnEnabled() => GameObject.Runtime?.Physics?.Add(this);

    protected internal override void OnDisabled() => GameObject.Runtime?.Physics?.Remove(this);
}
