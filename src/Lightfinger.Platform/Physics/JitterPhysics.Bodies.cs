/*
 * Serves velocity, pose, force and sleep calls for a RigidBody by looking up its simulated body in
 * bodyOf; without an entry, queries return false or null and commands do nothing. Velocities,
 * impulses and forces go straight to the Jitter body. MovePosition and MoveRotation only leave a
 * target, which SyncBody consumes before the next step. TryGetRenderPose blends the poses on
 * either side of the last step for drawing between steps.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    /// <inheritdoc/>
    public bool TryGetVelocity(RigidBody body, out Vector3 velocity, out Vector3 angularVelocity)
    {
        if (!bodyOf.TryGetValue(body, out var sync))
        {
            velocity = angularVelocity = default;
            return false;
        }

        velocity = sync.Body.Body.Velocity;
        angularVelocity = sync.Body.Body.AngularVelocity;
        return true;
    }

    /// <inheritdoc/>
    public void SetVelocity(RigidBody body, Vector3 velocity)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            sync.Body.Body.Velocity = velocity;
        }
    }

    /// <inheritdoc/>
    public void SetAngularVelocity(RigidBody body, Vector3 angularVelocity)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            sync.Body.Body.AngularVelocity = angularVelocity;
        }
    }

    /// <inheritdoc/>
    public bool TryGetPose(RigidBody body, out Vector3 position, out Quaternion rotation)
    {
        if (!bodyOf.TryGetValue(body, out var sync))
        {
            position = default;
            // The default Quaternion is all zeros, which is no rotation, so a failed lookup hands
            // out Identity.
            rotation = Quaternion.Identity;
            return false;
        }

        position = sync.Body.Body.Position;
        rotation = sync.Body.Body.Orientation;
        return true;
    }

    /// <inheritdoc/>
    public void AddImpulse(RigidBody body, Vector3 impulse)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            JVector j = impulse;
            sync.Body.Body.ApplyImpulse(j);
        }
    }

    /// <inheritdoc/>
    public void AddImpulseAtPoint(RigidBody body, Vector3 impulse, Vector3 worldPoint)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            JVector j = impulse;
            JVector p = worldPoint;
            // The point is in world space; an impulse off the centre of mass also changes the
            // spin.
            sync.Body.Body.ApplyImpulse(j, p);
        }
    }

    /// <inheritdoc/>
    public void AddForce(RigidBody body, Vector3 force)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            JVector f = force;
            sync.Body.Body.AddForce(f);
        }
    }

    /// <inheritdoc/>
    public void MovePosition(RigidBody body, Vector3 position)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            // SyncBody turns the target into a velocity for one step, (target - position) / dt:
            // 0.5 units away at dt 0.02 gives 25 units per second. SyncAfterStep takes that drive
            // out again. A second call before the step replaces the first.
            sync.HasMovePosition = true;
            sync.MovePositionTarget = position;
        }
    }

    /// <inheritdoc/>
    public void MoveRotation(RigidBody body, Quaternion rotation)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            // Flagged apart from the position, so a body can be turned alone while its position
            // target follows its current velocity.
            sync.HasMoveRotation = true;
            sync.MoveRotationTarget = rotation;
        }
    }

    /// <inheritdoc/>
    public bool IsSleeping(RigidBody body) => bodyOf.TryGetValue(body, out var sync) && !sync.Body.Body.IsActive;

    /// <inheritdoc/>
    public void WakeUp(RigidBody body)
    {
        if (bodyOf.TryGetValue(body, out var sync))
        {
            sync.Body.Body.SetActivationState(true);
        }
    }

    /// <inheritdoc/>
    public bool TryGetRenderPose(RigidBody body, float alpha, out Vector3 position, out Quaternion rotation)
    {
        // A differing version means the transform was changed after the last sync, so the engine's
        // two poses are out of date and blending them would draw the body at its old place.
        if (!bodyOf.TryGetValue(body, out var sync) || body.Transform.Version != sync.SyncedVersion)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }

        var b = sync.Body;
        // Clamped so the result stays between the two poses: x going from 2 to 4 gives 2.5 at
        // alpha 0.25, and alpha 1.2 gives 4.
        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(b.PreviousPosition, b.Body.Position, alpha);
        rotation = Quaternion.Slerp(b.PreviousOrientation, b.Body.Orientation, alpha);
        return true;
    }

    /// <summary>The engine body of an enabled rigid body of this physics (null otherwise).</summary>
    internal PhysicsBody? EngineBody(RigidBody body) => bodyOf.TryGetValue(body, out var sync) ? sync.Body : null;
}
