using Jitter2.Dynamics;
using JitterBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// A Jitter body with the bookkeeping the platform needs: its shapes, authored mass, its collision handlers and
/// the pose of the previous step for interpolation (one-step moves are kept per rigid body, in <see cref="SimulatedBody"/>).
/// </summary>
internal sealed class PhysicsBody
{
    internal PhysicsBody(JitterBody body, object? owner)
    {
        Body = body;
        Owner = owner;
        PreviousPosition = body.Position;
        PreviousOrientation = body.Orientation;
    }

    public JitterBody Body { get; }

    /// <summary>The rigid-body component, or the object of a static collider holder, or a test's tag.</summary>
    public object? Owner { get; }

    public List<PhysicsShape> Shapes { get; } = [];

    /// <summary>Authored mass in kg; zero or less means unit density from the solid shapes.</summary>
    public float Mass { get; set; }

    public bool IsStatic => Body.MotionType == MotionType.Static;

    public JVector PreviousPosition { get; set; }

    public JQuaternion PreviousOrientation { get; set; }

    internal Action<Arbiter>? BeginHandler { get; set; }

    internal Action<Arbiter>? EndHandler { get; set; }

    /// <summary>Forgets the previous pose so a teleport is not smeared by interpolation.</summary>
    public void ResetInterpolation()
    {
        PreviousPosition = Body.Position;
        PreviousOrientation = Body.Orientation;
    }
}
