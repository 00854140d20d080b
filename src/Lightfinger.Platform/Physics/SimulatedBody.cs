using System.Numerics;
using Jitter2.LinearMath;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// The engine side of an enabled <see cref="RigidBody"/>: its Jitter body, the transform/body synchronisation and
/// the one-step moves asked for since the last step. Kept by <see cref="JitterPhysics"/>, never by the component.
/// </summary>
internal sealed class SimulatedBody(RigidBody component, PhysicsBody body)
{
    public RigidBody Component { get; } = component;

    public PhysicsBody Body { get; } = body;

    /// <summary>Transform version after the last pose the physics wrote or read.</summary>
    public long SyncedVersion { get; set; } = long.MinValue;

    public Vector3 LastWrittenPosition { get; set; }

    public Quaternion LastWrittenRotation { get; set; }

    public bool HasMovePosition { get; set; }

    public Vector3 MovePositionTarget { get; set; }

    public bool HasMoveRotation { get; set; }

    public Quaternion MoveRotationTarget { get; set; }

    /// <summary>Velocities were replaced for this step to reach a target pose.</summary>
    public bool Driven { get; set; }

    /// <summary>The target came from code moving the transform.</summary>
    public bool DrivenByTransform { get; set; }

    public JVector SavedVelocity { get; set; }

    public JVector SavedAngularVelocity { get; set; }

    public JVector DriveVelocity { get; set; }

    public JVector DriveAngularVelocity { get; set; }

    public int Depth { get; set; }
}
