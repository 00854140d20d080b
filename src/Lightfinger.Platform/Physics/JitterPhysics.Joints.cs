/*
 * Keeps a Jitter constraint in step with a joint component. SyncBeforeStep calls TryCreate for the
 * joints before it syncs the bodies, so a joint that cannot be made yet is tried again at the next
 * step. JointBinding holds the constraint, a hinge for a HingeJoint and a ball socket otherwise,
 * and its Release must come before a new Create.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lightfinger.Platform.Diagnostics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    /// <inheritdoc/>
    public bool IsJointActive(PhysicsJoint joint) => jointOf.TryGetValue(joint, out var binding) && binding.IsLive;

    /// <summary>Makes the engine joint once both bodies exist; remakes it after a body was recreated or the connected body changed.</summary>
    private void TryCreate(JointBinding binding)
    {
        var joint = binding.Component;
        // IsLive turns false once the engine has dropped the constraint, as when a body was
        // recreated, and that leads to a remake here.
        if (joint.IsDestroyed || (binding.IsLive && binding.MadeWith == joint.ConnectedBody))
        {
            return;
        }

        var own = joint.GameObject.GetComponent<RigidBody>();
        if (own is null || EngineBody(own) is not { } ownBody)
        {
            return;
        }

        var connected = joint.ConnectedBody;
        JitterBody other;
        if (connected is null)
        {
            // With no connected body, the joint holds its own body to the world's fixed NullBody.
            other = scene.World.NullBody;
        }
        else if (EngineBody(connected) is { } connectedBody)
        {
            other = connectedBody.Body;
        }
        else
        {
            // A connected body is named but has no engine body yet: wait, rather than pin the
            // joint to the world.
            return;
        }

        long engine = AllocationAccount.BeginEngine();
        // Create overwrites the binding's fields, so an old constraint left in place would stay in
        // the world with nothing here to remove it.
        binding.Release(scene.World);
        binding.Create(scene.World, other, ownBody.Body);
        AllocationAccount.EndEngine(engine);
        binding.MadeWith = connected;
        // A sleeping body would not respond to its new joint.
        ownBody.Body.SetActivationState(true);
    }

    /// <summary>The engine side of an enabled joint: the Jitter constraint, made from the component's anchor and axis.</summary>
    private sealed class JointBinding(PhysicsJoint component)
    {
        private JitterHinge? hinge;
        private BallSocket? socket;

        public PhysicsJoint Component { get; } = component;

        /// <summary>The connected body the live engine joint was made with.</summary>
        public RigidBody? MadeWith { get; set; }

        public bool IsLive => (hinge is not null && hinge.HingeAngle.IsValid) || (socket is not null && socket.IsValid);

        public void Create(World world, JitterBody connected, JitterBody own)
        {
            var t = Component.Transform;
            // Anchor and axis are local and are turned to world space once, from the pose at
            // creation; later changes to them do not reach a live joint.
            JVector worldAnchor = t.TransformPoint(Component.Anchor);
            if (Component is HingeJoint h)
            {
                var axis = Vector3.Transform(h.Axis, t.Rotation);
                // Normalizing a zero axis would give NaN, so an axis no longer than 1e-6 (squared,
                // 1e-12) becomes world X.
                JVector worldAxis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.UnitX;
                // Ordered, so limits entered as 30 and -45 still give the range -45 to 30.
                var limit = h.UseLimits ? AngularLimit.FromDegree(MathF.Min(h.MinAngle, h.MaxAngle), MathF.Max(h.MinAngle, h.MaxAngle)) : AngularLimit.Full;
                hinge = new JitterHinge(world, connected, own, worldAnchor, worldAxis, limit, JointDrive.None);
            }
            else
            {
                socket = world.CreateConstraint<BallSocket>(connected, own);
                socket.Initialize(worldAnchor);
            }
        }

        /// <summary>Removes the engine joint if it is live and wakes the bodies it held.</summary>
        public void Release(World world)
        {
            if (hinge is not null && hinge.HingeAngle.IsValid)
            {
                // Both bodies are reached through the constraint, so they are woken before it is
                // removed.
                hinge.Body1.SetActivationState(true);
                hinge.Body2.SetActivationState(true);
                hinge.Remove();
            }

            if (socket is not null && socket.IsValid)
            {
                socket.Body1.SetActivationState(true);
                socket.Body2.SetActivationState(true);
                world.Remove(socket);
            }

            hinge = null;
            socket = null;
        }
    }
}
