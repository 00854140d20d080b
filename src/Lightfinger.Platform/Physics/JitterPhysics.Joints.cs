/*
 * Makes the engine joint for a joint component, or returns with the present one untouched while a
 * body it needs is missing, so that a later call can try again.
 */
namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    /// <summary>Makes the engine joint once both bodies exist; remakes it after a body was recreated or the connected body changed.</summary>
    private void TryCreate(PhysicsJoint joint)
    {
        if (joint.IsDestroyed || (joint.IsLive && joint.MadeWith == joint.ConnectedBody))
        {
            return;
        }

        var own = joint.GameObject.GetComponent<RigidBody>();
        if (own?.Body is not { } ownBody || !ReferenceEquals(own.Simulation, this))
        {
            return;
        }

        var connected = joint.ConnectedBody;
        Jitter2.Dynamics.RigidBody other;
        if (connected is null)
        {
            // With no connected body the joint holds to the world's null body, that is, to a fixed
            // place in the world.
            other = scene.World.NullBody;
        }
        else if (connected.Body is { } connectedBody && ReferenceEquals(connected.Simulation, this))
        {
            other = connectedBody.Body;
        }
        else
        {
            return;
        }

        // Create overwrites the joint's reference, so the old constraint has to leave the world
        // first or nothing could remove it.
        joint.Release(scene.World);
        joint.Create(scene.World, other, ownBody.Body);
        joint.MadeWith = connected;
        ownBody.Body.SetActivationState(true);
    }
}
