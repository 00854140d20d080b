/*
 * Ties two bodies together at one world point with a Jitter constraint that Create places from the
 * anchor's position at that moment and Release takes away again.
 */
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JitterBody = Jitter2.Dynamics.RigidBody;

namespace Lightfinger.Platform.Physics;

/// <summary>A ball-and-socket joint: the two bodies keep <see cref="PhysicsJoint.Anchor"/> together and turn freely about it.</summary>
public sealed class BallSocketJoint : PhysicsJoint
{
    private BallSocket? constraint;

    internal override bool IsLive => constraint is not null && constraint.IsValid;

    internal override void Create(World world, JitterBody connected, JitterBody own)
    {
        constraint = world.CreateConstraint<BallSocket>(connected, own);
        JVector anchor = Transform.TransformPoint(Anchor);
        constraint.Initialize(anchor);
    }

    internal override void Release(World world)
    {
        if (constraint is null)
        {
            return;
        }

        if (constraint.IsValid)
        {
            // Wakes both bodies before the constraint goes, while they can still be reached
            // through it; a sleeping body would otherwise stay hanging where the joint held it.
            constraint.Body1.SetActivationState(true);
            constraint.Body2.SetActivationState(true);
            world.Remove(constraint);
        }

        constraint = null;
    }
}
