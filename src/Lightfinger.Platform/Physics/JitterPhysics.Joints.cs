namespace Lightfinger.Platform.Physics;

public sealed partial class JitterPhysics
{
    /// <summary>Makes the engine joint once both bodies exist; remakes it after one of them was recreated.</summary>
    private void TryCreate(PhysicsJoint joint)
    {
        if (joint.IsLive || joint.IsDestroyed)
        {
            return;
        }

        var own = joint.GameObject.GetComponent<RigidBody>();
        if (own?.Body is not { } ownBody || own.Physics != this)
        {
            return;
        }

        var connected = joint.ConnectedBody;
        Jitter2.Dynamics.RigidBody other;
        if (connected is null)
        {
            other = scene.World.NullBody;
        }
        else if (connected.Body is { } connectedBody && connected.Physics == this)
        {
            other = connectedBody.Body;
        }
        else
        {
            return;
        }

        joint.Release(scene.World);
        joint.Create(scene.World, other, ownBody.Body);
        ownBody.Body.SetActivationState(true);
    }
}
