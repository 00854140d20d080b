using System.Numerics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A hinge: the body turns only about <see cref="Axis"/> (this object's space) through <see cref="PhysicsJoint.Anchor"/>,
/// within <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees when <see cref="UseLimits"/> is set.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool UseLimits { get; set; }

    public float MinAngle { get; set; } = -90f;

    public float MaxAngle { get; set; } = 90f;
}
