using System.Numerics;
using Jitter2.LinearMath;
using Lightfinger.Platform.Diagnostics;

namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    /// <summary>Transform to body: colliders, joints, then every body whose transform code moved or that has a pending move.</summary>
    private void SyncBeforeStep(float dt)
    {
        RebindColliders();
        foreach (var joint in joints)
        {
            TryCreate(joint);
        }

        foreach (var body in bodies)
        {
            SyncBody(body, dt);
        }

        DriveRagdolls(dt);
    }

    private void SyncBody(SimulatedBody sync, float dt)
    {
        var body = sync.Component;
        var rb = sync.Body.Body;
        var t = body.Transform;
        sync.Driven = false;
        sync.DrivenByTransform = false;
        JVector targetPosition = rb.Position + rb.Velocity * dt;
        JQuaternion targetRotation = BodyMotion.Integrate(rb.Orientation, rb.AngularVelocity, dt);
        if (t.Version != sync.SyncedVersion)
        {
            JVector position = t.Position;
            JQuaternion rotation = t.Rotation;
            if (!body.IsKinematic || (position - rb.Position).Length() > Settings.KinematicTeleportDistance)
            {
                // A teleport moves the body in the engine's tree, which may grow its own buffers.
                long engine = AllocationAccount.BeginEngine();
                rb.Position = position;
                rb.Orientation = rotation;
                AllocationAccount.EndEngine(engine);
                sync.Body.ResetInterpolation();
            }
            else
            {
                targetPosition = position + rb.Velocity * dt;
                targetRotation = BodyMotion.Integrate(rotation, rb.AngularVelocity, dt);
                sync.Driven = sync.DrivenByTransform = true;
            }

            sync.SyncedVersion = t.Version;
        }

        if (sync.HasMovePosition)
        {
            targetPosition = sync.MovePositionTarget;
            sync.Driven = true;
        }

        if (sync.HasMoveRotation)
        {
            targetRotation = sync.MoveRotationTarget;
            sync.Driven = true;
        }

        sync.HasMovePosition = sync.HasMoveRotation = false;
        if (!sync.Driven)
        {
            return;
        }

        sync.SavedVelocity = rb.Velocity;
        sync.SavedAngularVelocity = rb.AngularVelocity;
        sync.DriveVelocity = (targetPosition - rb.Position) * (1f / dt);
        sync.DriveAngularVelocity = BodyMotion.RotationOmega(rb.Orientation, targetRotation, dt);
        rb.Velocity = sync.DriveVelocity;
        rb.AngularVelocity = sync.DriveAngularVelocity;
    }

    /// <summary>Body to transform, parents before children so a child body's own pose wins.</summary>
    private void SyncAfterStep()
    {
        foreach (var sync in bodies)
        {
            if (sync.Driven)
            {
                // Keep what contacts and gravity did during the step; drop only the one-step drive.
                var rb = sync.Body.Body;
                rb.Velocity = sync.SavedVelocity + (rb.Velocity - sync.DriveVelocity);
                rb.AngularVelocity = sync.SavedAngularVelocity + (rb.AngularVelocity - sync.DriveAngularVelocity);
            }

            sync.Depth = DepthOf(sync.Component);
        }

        SortByDepth();
        foreach (var body in bodies)
        {
            WriteBack(body);
        }
    }

    private static void WriteBack(SimulatedBody sync)
    {
        var rb = sync.Body.Body;
        var t = sync.Component.Transform;
        // A kinematic body at rest did not move in the step, unless a move call drove it there: its transform is where it
        // belongs (code put it there, or a parent written back just before carried it on, as the hand carries what it
        // holds). Writing the body's pose would fight the moving parent and leave the body behind for good.
        bool movedByCall = sync.Driven && !sync.DrivenByTransform;
        bool resting = rb.Velocity.LengthSquared() == 0f && rb.AngularVelocity.LengthSquared() == 0f;
        if (resting && (sync.DrivenByTransform || (sync.Component.IsKinematic && !movedByCall)))
        {
            return;
        }

        Vector3 position = rb.Position;
        Quaternion rotation = rb.Orientation;
        if (position == sync.LastWrittenPosition && rotation == sync.LastWrittenRotation && t.Version == sync.SyncedVersion)
        {
            return;
        }

        t.SetPositionAndRotation(position, rotation);
        sync.LastWrittenPosition = position;
        sync.LastWrittenRotation = rotation;
        sync.SyncedVersion = t.Version;
    }

    private static int DepthOf(RigidBody body)
    {
        int depth = 0;
        for (var t = body.Transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    // Insertion sort: stable and linear on the nearly sorted list it sees every step.
    private void SortByDepth()
    {
        for (int i = 1; i < bodies.Count; i++)
        {
            var item = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > item.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }

            bodies[j + 1] = item;
        }
    }
}
