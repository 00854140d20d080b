using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Diagnostics;
using Lightfinger.Platform.Objects;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// The engine side of a <see cref="Ragdoll"/>: its bodies and joints in the physics scene, the drive towards the
/// animated pose before each step, and the bones posed from the bodies after the animation pass.
/// </summary>
internal sealed partial class RagdollParts
{
    public const int Count = 11;

    // Share of the per-step gap a joint's muscle closes at strength 1: weak enough that 0.5 cannot hold a body up.
    private const float MuscleGain = 0.12f;

    // A limp ragdoll whose every part moves slower than this (about the engine's own sleep thresholds) for RestSeconds
    // has come to rest: it is put to sleep, and its muscles stop (their push each step would keep it awake for ever).
    private const float RestSpeed = 0.1f;
    private const float RestAngularSpeed = 0.3f;
    private const float RestSeconds = 0.5f;

    // A resting ragdoll moved this fast (bumped by the hand or a falling item) takes up its muscles again.
    private const float KnockedSpeed = 0.5f;
    private const float KnockedAngularSpeed = 1.5f;

    private static readonly float[] MassShare = [0.15f, 0.3f, 0.08f, 0.03f, 0.025f, 0.03f, 0.025f, 0.1f, 0.06f, 0.1f, 0.06f];

    private readonly Part[] parts;
    private readonly List<Joint> joints = [];
    private readonly PhysicsScene scene;
    private readonly Ragdoll owner;
    private bool kinematic;
    private float stillSeconds;
    private bool resting;
    private bool asleep;

    // Impulses wait for the next drive: a ragdoll switched limp in the same frame only turns dynamic there.
    private Vector3 pendingImpulse;

    private RagdollParts(Ragdoll owner, HumanoidRig rig, PhysicsScene scene, Part[] parts)
    {
        this.owner = owner;
        Rig = rig;
        this.scene = scene;
        this.parts = parts;
    }

    public HumanoidRig Rig { get; }

    /// <summary>The joints, for tests and benchmarks: each with its kind, place, limits and the angle it has now.</summary>
    public IReadOnlyList<Joint> Joints => joints;

    /// <summary>The bodies, parent parts first (for benchmarks that rebuild the same bodies elsewhere).</summary>
    public IReadOnlyList<Part> PartList => parts;

    public Vector3 BodyPosition(RagdollPart part) => parts[(int)part].Body.Body.Position;

    public float BodySpeed(RagdollPart part) => parts[(int)part].Body.Body.Velocity.Length();

    /// <summary>Whether two parts may collide: never those of one joint, the others when self-collision is on.</summary>
    public bool PartsCollide(int a, int b) =>
        owner.SelfCollision && parts[a].Parent != b && parts[b].Parent != a;

    /// <summary>A collider of the character itself (a capsule that catches the hand) never meets its own ragdoll.</summary>
    public bool Owns(Collider collider) => collider.GameObject is { } go && go.Transform.IsChildOf(owner.Transform);

    /// <summary>Self-collision was switched: contacts between parts that may no longer touch end now.</summary>
    public void SelfCollisionChanged()
    {
        if (owner.SelfCollision)
        {
            foreach (var p in parts)
            {
                p.Body.Body.SetActivationState(true);
            }

            return;
        }

        foreach (var p in parts)
        {
            scene.EndContactsOf(p.Shape, static (s, other, _) => other.Group is { } g && g == s.Group && !g.PartsCollide(s.Part, other.Part));
        }
    }

    /// <summary>Adds an impulse (N·s, world space) that the next drive shares among the parts by mass.</summary>
    public void AddImpulse(Vector3 impulse) => pendingImpulse += impulse;

    /// <summary>
    /// Before a step: the bodies towards the animated pose by the pinning, the joints by the muscles. A pinned body
    /// whose pose jumped further than <paramref name="teleportDistance"/> (a character put elsewhere) is put there
    /// instead of being swept, which would fling what lies between.
    /// </summary>
    public void Drive(float dt, float teleportDistance)
    {
        var pinning = owner.ClampedPinning;
        SetKinematic(pinning >= 1f);
        // Limp, the bodies go their own way (only the muscles below pull them): no pose to follow.
        foreach (var p in kinematic || pinning > 0f ? parts : [])
        {
            var rb = p.Body.Body;
            JQuaternion targetRotation = p.TargetRotation;
            JVector targetPosition = p.TargetPosition - Vector3.Transform(p.Offset, p.TargetRotation);
            JVector velocity = (targetPosition - rb.Position) * (1f / dt);
            var omega = BodyMotion.RotationOmega(rb.Orientation, targetRotation, dt);
            if (kinematic && (targetPosition - rb.Position).Length() > teleportDistance)
            {
                rb.Position = targetPosition;
                rb.Orientation = targetRotation;
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
                p.Body.ResetInterpolation();
            }
            else if (kinematic)
            {
                rb.Velocity = velocity;
                rb.AngularVelocity = omega;
            }
            else if (pinning > 0f)
            {
                rb.Velocity += (velocity - rb.Velocity) * pinning;
                rb.AngularVelocity += (omega - rb.AngularVelocity) * pinning;
            }
        }

        var strength = owner.ClampedStrength;
        if (!kinematic && strength > 0f && !AtRest(pinning, dt))
        {
            DriveMuscles(strength * MuscleGain, dt);
        }

        SleepIfResting();

        ApplyPendingImpulse();
    }

    /// <summary>The impulses added since the last step, shared by mass; a fully pinned ragdoll follows its pose and takes none.</summary>
    /// <summary>
    /// True once a limp ragdoll has lain still for <see cref="RestSeconds"/>: its bodies are put to sleep there, in the
    /// pose they settled in (let go, the muscles' last push would let the limbs sag). A push, pinning, or a part knocked
    /// into motion ends the rest.
    /// </summary>
    private bool AtRest(float pinning, float dt)
    {
        if (kinematic || pinning > 0f || pendingImpulse != Vector3.Zero || (resting && AnyKnocked()))
        {
            resting = false;
            stillSeconds = 0f;
            return false;
        }

        if (resting)
        {
            return true;
        }

        stillSeconds = AllStill() ? stillSeconds + dt : 0f;
        if (stillSeconds < RestSeconds)
        {
            return false;
        }

        // The muscles hold it this one step more, so nothing has let go when it falls asleep.
        resting = true;
        return false;
    }

    private void SleepIfResting()
    {
        if (!resting || asleep)
        {
            asleep = resting;
            return;
        }

        asleep = true;
        foreach (var p in parts)
        {
            p.Body.Body.SetActivationState(false);
        }
    }

    private bool AnyKnocked()
    {
        foreach (var p in parts)
        {
            var rb = p.Body.Body;
            if (rb.IsActive && (rb.Velocity.LengthSquared() > KnockedSpeed * KnockedSpeed || rb.AngularVelocity.LengthSquared() > KnockedAngularSpeed * KnockedAngularSpeed))
            {
                return true;
            }
        }

        return false;
    }

    private bool AllStill()
    {
        foreach (var p in parts)
        {
            var rb = p.Body.Body;
            if (rb.IsActive && (rb.Velocity.LengthSquared() > RestSpeed * RestSpeed || rb.AngularVelocity.LengthSquared() > RestAngularSpeed * RestAngularSpeed))
            {
                return false;
            }
        }

        return true;
    }

    private void ApplyPendingImpulse()
    {
        if (pendingImpulse == Vector3.Zero)
        {
            return;
        }

        if (!kinematic)
        {
            var total = owner.Mass > 0f ? owner.Mass : 1f;
            foreach (var p in parts)
            {
                JVector j = pendingImpulse * (p.Mass / total);
                p.Body.Body.ApplyImpulse(j);
            }
        }

        pendingImpulse = Vector3.Zero;
    }

    /// <summary>Each joint's relative turn towards its animated angle, shared between its two bodies by mass.</summary>
    private void DriveMuscles(float gain, float dt)
    {
        for (var i = 1; i < parts.Length; i++)
        {
            var child = parts[i];
            var parent = parts[child.Parent];
            var c = child.Body.Body;
            var pb = parent.Body.Body;
            var relative = Quaternion.Inverse(parent.TargetRotation) * child.TargetRotation;
            JQuaternion wanted = (Quaternion)pb.Orientation * relative;
            var needed = BodyMotion.RotationOmega(c.Orientation, wanted, dt);
            var error = (needed - (c.AngularVelocity - pb.AngularVelocity)) * gain;
            var share = parent.Mass / (parent.Mass + child.Mass);
            c.AngularVelocity += error * share;
            pb.AngularVelocity -= error * (1f - share);
        }
    }

    private void SetKinematic(bool value)
    {
        if (kinematic == value)
        {
            return;
        }

        kinematic = value;
        foreach (var p in parts)
        {
            var rb = p.Body.Body;
            long engine = AllocationAccount.BeginEngine();
            rb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            AllocationAccount.EndEngine(engine);
            rb.AffectedByGravity = !value;
            rb.SetActivationState(true);
            if (value)
            {
                scene.EndImmovableContacts(p.Body);
            }
        }
    }

    /// <summary>Start of the animation pass: bones the ragdoll posed and nothing moved since get their animated pose back.</summary>
    public void RestoreAnimatedPose()
    {
        foreach (var p in parts)
        {
            if (p is null)
            {
                continue;
            }

            if (p.Written && p.Bone.LocalPosition == p.WrittenLocalPosition && p.Bone.LocalRotation == p.WrittenLocalRotation)
            {
                p.Bone.LocalPosition = p.AnimatedLocalPosition;
                p.Bone.LocalRotation = p.AnimatedLocalRotation;
            }

            p.Written = false;
        }
    }

    /// <summary>End of the animation pass: the bones' pose becomes the animated pose; then the bones follow the bodies.</summary>
    public void PoseBones()
    {
        foreach (var p in parts)
        {
            p.TargetPosition = p.Bone.Position;
            p.TargetRotation = p.Bone.Rotation;
            p.AnimatedLocalPosition = p.Bone.LocalPosition;
            p.AnimatedLocalRotation = p.Bone.LocalRotation;
        }

        var pinning = owner.ClampedPinning;
        if (pinning >= 1f)
        {
            return;
        }

        foreach (var p in parts)
        {
            var rb = p.Body.Body;
            Quaternion rotation = rb.Orientation;
            Vector3 position = (Vector3)rb.Position + Vector3.Transform(p.Offset, rotation);
            if (pinning > 0f)
            {
                position = Vector3.Lerp(position, p.TargetPosition, pinning);
                rotation = Quaternion.Slerp(rotation, p.TargetRotation, pinning);
            }

            Pose(p, position, rotation);
            p.WrittenLocalPosition = p.Bone.LocalPosition;
            p.WrittenLocalRotation = p.Bone.LocalRotation;
            p.Written = true;
        }
    }

    /// <summary>
    /// The bone to a world pose. A ragdoll lying still is posed the same way frame after frame, under parents posed the
    /// same way: then the local pose worked out last time is bit for bit what working it out again gives (the parent's
    /// matrix inverted, its rotation undone), so it is put back as it was.
    /// </summary>
    private static void Pose(Part p, Vector3 position, Quaternion rotation)
    {
        var bone = p.Bone;
        if (bone.Parent is not { } parent)
        {
            bone.SetPositionAndRotation(position, rotation);
            return;
        }

        var parentWorld = parent.LocalToWorld;
        var parentRotation = parent.Rotation;
        var memo = p.PoseMemo;
        if (memo is { } m && SameBits(m.Position, position) && SameBits(m.Rotation, rotation)
            && SameBits(m.ParentRotation, parentRotation) && SameBits(m.ParentWorld, parentWorld))
        {
            bone.SetLocalPose(m.LocalPosition, m.LocalRotation);
            return;
        }

        bone.SetPositionAndRotation(position, rotation);
        p.PoseMemo = new PoseMemo(position, rotation, parentWorld, parentRotation, bone.LocalPosition, bone.LocalRotation);
    }

    private static bool SameBits<T>(in T a, in T b)
        where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in b)));

    /// <summary>Removes bodies and joints and gives the bones back their animated pose.</summary>
    public void Destroy()
    {
        RestoreAnimatedPose();
        foreach (var j in joints)
        {
            j.Remove(scene.World);
        }

        joints.Clear();
        foreach (var p in parts)
        {
            if (p is not null)
            {
                scene.DestroyBody(p.Body);
            }
        }
    }

    /// <summary>One body: the bone it moves, its parent part, and where the bone sits in the body's frame.</summary>
    internal sealed class Part
    {
        public required Transform Bone { get; init; }

        public required int Parent { get; init; }

        public required PhysicsBody Body { get; init; }

        public required PhysicsShape Shape { get; init; }

        public required float Mass { get; init; }

        /// <summary>The bone's position in the body's frame (the body turns with the bone).</summary>
        public required Vector3 Offset { get; init; }

        public Vector3 TargetPosition { get; set; }

        public Quaternion TargetRotation { get; set; }

        public Vector3 AnimatedLocalPosition { get; set; }

        public Quaternion AnimatedLocalRotation { get; set; }

        public Vector3 WrittenLocalPosition { get; set; }

        public Quaternion WrittenLocalRotation { get; set; }

        public bool Written { get; set; }

        /// <summary>The last world pose given to the bone, what it was given under, and the local pose that made.</summary>
        public PoseMemo? PoseMemo { get; set; }
    }

    internal readonly record struct PoseMemo(Vector3 Position, Quaternion Rotation, Matrix4x4 ParentWorld, Quaternion ParentRotation,
        Vector3 LocalPosition, Quaternion LocalRotation);

    /// <summary>A joint between a part and its parent, with its limits in degrees.</summary>
    internal sealed class Joint
    {
        public required RagdollPart Part { get; init; }

        /// <summary>The joint's pivot and axis (the hinge's, or the limb's direction), world space when it was made.</summary>
        public required Vector3 Anchor { get; init; }

        public required Vector3 Axis { get; init; }

        public required Constraint[] Constraints { get; init; }

        public ConeLimit? Cone { get; init; }

        public TwistAngle? Twist { get; init; }

        public JitterHinge? Hinge { get; init; }

        public required float MinDegrees { get; init; }

        public required float MaxDegrees { get; init; }

        public required float TwistDegrees { get; init; }

        /// <summary>The swing (ball joints) or the bend (hinges) now, in degrees.</summary>
        public float AngleDegrees =>
            Hinge is { } h ? h.HingeAngle.Angle.Degree : Cone is { } c ? c.Angle.Degree : 0f;

        public void Remove(Jitter2.World world)
        {
            if (Hinge is { } h)
            {
                if (h.HingeAngle.IsValid)
                {
                    h.Remove();
                }

                return;
            }

            foreach (var c in Constraints)
            {
                if (c.IsValid)
                {
                    world.Remove(c);
                }
            }
        }
    }
}
