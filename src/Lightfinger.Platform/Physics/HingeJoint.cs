/*
 * Joins two bodies with Jitter's compound hinge, whose world anchor, axis and limits are read once
 * in Create, so a later change to the properties takes hold only when the joint is made again.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A hinge: the body turns only about <see cref="Axis"/> (this object's space) through <see cref="PhysicsJoint.Anchor"/>,
/// within <see cref="MinAngle"/>..<see cref="MaxAngle"/> degrees when <see cref="UseLimits"/> is set.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    private JitterHinge? joint;

    public Vector3 Axis { get; set; } = Vector3.UnitX;

    public bool UseLimits { get; set; }

    public float MinAngle { get; set; } = -90f;

    public float MaxAngle { get; set; } = 90f;

    internal override bool IsLive => joint is not null && joint.HingeAngle.IsValid;

    internal override void Create(World world, JitterBody connected, JitterBody own)
    {
        var axis = Vector3.Transform(Axis, Transform.Rotation);
        // An axis no longer than about 1e-6 cannot be normalized without blowing up rounding noise
        // or dividing by zero, so world X stands in for it.
        JVector worldAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
        JVector worldAnchor = Transform.TransformPoint(Anchor);
        // Swapped limits are put in order first: a MinAngle of 30 with a MaxAngle of -10 gives -10
        // to 30 degrees.
        var limit = UseLimits ? AngularLimit.FromDegree(MathF.Min(MinAngle, MaxAngle), MathF.Max(MinAngle, MaxAngle)) : AngularLimit.Full;
        joint = new JitterHinge(world, connected, own, worldAnchor, worldAxis, limit, JointDrive.None);
    }

    internal override void Release(World world)
    {
        if (joint is null)
        {
            return;
        }

        if (IsLive)
        {
            // Sleeping bodies would not react to losing the hinge, so both are woken while the
            // joint still leads to them.
            joint.Body1.SetActivationState(true);
            joint.Body2.SetActivationState(true);
            joint.Remove();
        }

        joint = null;
    }
}
