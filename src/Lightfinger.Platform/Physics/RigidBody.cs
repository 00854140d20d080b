using System.Numerics;
using Jitter2.LinearMath;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// Makes its object a body of the physics engine; its colliders and those of its children (down to another body) are
/// its shapes. Simulated by default, moved only by velocity when <see cref="IsKinematic"/>. Units: metres, kg, seconds,
/// radians; vectors in world space.
/// </summary>
/// <remarks>
/// Transform and body stay in step both ways. Each physics step writes the body's pose to the transform. Code that
/// sets the transform (or re-parents it) between steps moves the body before the next step: a simulated body is
/// teleported there; a kinematic one is swept there by velocity during the step so that what it pushes reacts (a jump
/// longer than <see cref="PhysicsSettings.KinematicTeleportDistance"/> teleports). The body's origin is the object's
/// origin and serves as its centre of mass. Settings take effect at once; impulses act on the next step. Before the
/// component is enabled, velocities are kept and applied when the body is created.
/// </remarks>
public sealed class RigidBody : Component
{
    private bool isKinematic;
    private bool useGravity = true;
    private float mass = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool freezeRotation;

    /// <summary>Moved only by velocity and moves; not pushed by contacts or gravity. Switching to kinematic stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            Simulation?.BodySettingsChanged(this, motionChanged: true);
        }
    }

    /// <summary>Gravity acts on the body (simulated bodies only).</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Simulation?.BodySettingsChanged(this, motionChanged: false);
        }
    }

    /// <summary>Mass in kg (values at or below zero fall back to 1 kg). Inertia follows the solid colliders' shape.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0f ? value : 1f;
            Simulation?.BodySettingsChanged(this, motionChanged: false);
        }
    }

    /// <summary>Linear velocity lost per second, as a rate (1/s): 0 keeps it, 1 loses about 63% per second.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = MathF.Max(0f, value);
            Simulation?.BodySettingsChanged(this, motionChanged: false);
        }
    }

    /// <summary>Angular velocity lost per second, as a rate (1/s).</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = MathF.Max(0f, value);
            Simulation?.BodySettingsChanged(this, motionChanged: false);
        }
    }

    /// <summary>Contacts and impulses never turn the body (a simulated body that slides along walls without rolling).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Simulation?.BodySettingsChanged(this, motionChanged: false);
        }
    }

    /// <summary>Linear velocity in m/s.</summary>
    [NotAuthored]
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
            {
                b.Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    [NotAuthored]
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Body is { } b)
            {
                b.Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position; setting it teleports body and transform.</summary>
    [NotAuthored]
    public Vector3 Position
    {
        get => Body is { } b ? b.Body.Position : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>The body's world rotation; setting it teleports body and transform.</summary>
    [NotAuthored]
    public Quaternion Rotation
    {
        get => Body is { } b ? b.Body.Orientation : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>True while the engine has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => Body is { } b && !b.Body.IsActive;

    /// <summary>The simulation the body was added to while enabled.</summary>
    internal IPhysicsSimulation? Simulation { get; private set; }

    internal PhysicsBody? Body { get; set; }

    internal BodySync Sync { get; } = new();

    /// <summary>Changes the velocity by <paramref name="impulse"/>/mass at once (N·s); no effect on kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { } b && !isKinematic)
        {
            JVector j = impulse;
            b.Body.ApplyImpulse(j);
        }
    }

    /// <summary>Applies <paramref name="impulse"/> (N·s) at a world point, which also spins the body.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 worldPoint)
    {
        if (Body is { } b && !isKinematic)
        {
            JVector j = impulse;
            JVector p = worldPoint;
            b.Body.ApplyImpulse(j, p);
        }
    }

    /// <summary>Adds a force (N) for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { } b && !isKinematic)
        {
            JVector f = force;
            b.Body.AddForce(f);
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, by angular velocity, so that what it touches reacts.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Sync.HasMoveRotation = true;
        Sync.MoveRotationTarget = Quaternion.Normalize(rotation);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, by velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        Sync.HasMovePosition = true;
        Sync.MovePositionTarget = position;
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.Body.SetActivationState(true);

    /// <summary>
    /// The pose to draw, between the last two steps: <paramref name="alpha"/> is the part of a fixed step elapsed since
    /// the last one (0 to 1). When code moved the transform since the step, the transform's pose.
    /// </summary>
    public void GetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (Body is not { } b || Transform.Version != Sync.SyncedVersion)
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
            return;
        }

        alpha = Math.Clamp(alpha, 0f, 1f);
        position = Vector3.Lerp(b.PreviousPosition, b.Body.Position, alpha);
        rotation = Quaternion.Slerp(b.PreviousOrientation, b.Body.Orientation, alpha);
    }

    /// <summary>
    /// The matrix that takes this body's subtree from its transform pose to its interpolated pose: draw any object
    /// under the body with <c>obj.Transform.LocalToWorld * GetRenderCorrection(alpha)</c>.
    /// </summary>
    public Matrix4x4 GetRenderCorrection(float alpha)
    {
        GetRenderPose(alpha, out var position, out var rotation);
        var now = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(now, out var inverse);
        return inverse * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    internal Vector3 PendingVelocity => velocity;

    internal Vector3 PendingAngularVelocity => angularVelocity;

    protected internal override void OnEnabled()
    {
        Simulation = GameObject.Runtime?.Physics;
        Simulation?.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Simulation?.Remove(this);
        Simulation = null;
    }

    private void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Simulation?.BodyTeleported(this);
    }
}
