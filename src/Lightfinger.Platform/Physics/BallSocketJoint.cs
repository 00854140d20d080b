namespace Lightfinger.Platform.Physics;

/// <summary>A ball-and-socket joint: the two bodies keep <see cref="PhysicsJoint.Anchor"/> together and turn freely about it.</summary>
public sealed class BallSocketJoint : PhysicsJoint
{
}
