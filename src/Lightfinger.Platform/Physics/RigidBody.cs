using System.Numerics;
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
        get => Simulation is { } s && s.TryGetVelocity(this, out var v, out _) ? v : velocity;
        set
        {
            velocity = value;
            Simulation?.SetVelocity(this, value);
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    [NotAuthored]
    public Vector3 AngularVelocity
    {
        get => Simulation is { } s && s.TryGetVelocity(this, out _, out var w) ? w : angularVelocity;
        set
        {
            angularVelocity = value;
            Simulation?.SetAngularVelocity(this, value);
        }
    }

    /// <summary>The body's world position; setting it teleports body and transform.</summary>
    [NotAuthored]
    public Vector3 Position
    {
        get => Simulation is { } s && s.TryGetPose(this, out var p, out _) ? p : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>The body's world rotation; setting it teleports body and transform.</summary>
    [NotAuthored]
    public Quaternion Rotation
    {
        get => Simulation is { } s && s.TryGetPose(this, out _, out var r) ? r : Transform.Rotation;
        set => Teleport(Position, value);
    }

    /// <summary>True while the engine has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => Simulation?.IsSleeping(this) ?? false;

    /// <summary>The simulation the body was added to while enabled; every operation on the body goes through it.</summary>
    internal IPhysicsSimulation? Simulation { get; private set; }

    /// <summary>Changes the velocity by <paramref name="impulse"/>/mass at once (N·s); no effect on kinematic bodies.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!isKinematic)
        {
            Simulation?.AddImpulse(this, impulse);
        }
    }

    /// <summary>Applies <paramref name="impulse"/> (N·s) at a world point, which also spins the body.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 worldPoint)
    {
        if (!isKinematic)
        {
            Simulation?.AddImpulseAtPoint(this, impulse, worldPoint);
        }
    }

    /// <summary>Adds a force (N) for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (!isKinematic)
        {
            Simulation?.AddForce(this, force);
        }
    }

    /// <summary>Turns the body to <paramref name="rotation"/> during the next step, by angular velocity, so that what it touches reacts.</summary>
    public void MoveRotation(Quaternion rotation) => Simulation?.MoveRotation(this, Quaternion.Normalize(rotation));

    /// <summary>Moves the body to <paramref name="position"/> during the next step, by velocity.</summary>
    public void MovePosition(Vector3 position) => Simulation?.MovePosition(this, position);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Simulation?.WakeUp(this);

    /// <summary>
    /// The pose to draw, between the last two steps: <paramref name="alpha"/> is the part of a fixed step elapsed since
    /// the last one (0 to 1). When code moved the transform since the step, the transform's pose.
    /// </summary>
    public void GetRenderPose(float alpha, out Vector3 position, out Quaternion rotation)
    {
        if (Simulation is not { } s || !s.TryGetRenderPose(this, alpha, out position, out rotation))
        {
            position = Transform.Position;
            rotation = Transform.Rotation;
        }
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

    /// <summary>The simulation lets the body go: its last velocities are kept for when it is added again.</summary>
    internal void KeepVelocities(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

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
