using Jitter2.Dynamics;
using Lightfinger.Platform.Diagnostics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// The platform's physics on Jitter2: one deterministic, single-threaded world per runtime. Plug it in with
/// <c>Physics = rt =&gt; new JitterPhysics(rt, settings)</c>. Each <see cref="Step"/> moves bodies whose transforms
/// code changed, steps the world once, writes poses back to transforms, then delivers trigger and contact reports
/// to components on the calling (main) thread: leaves and touches in the order the engine found them, then trigger
/// leaves and enters in a stable order. Components may destroy, disable or re-parent anything inside a report; the
/// change is seen by the next step. Nothing throws out of a step: failures are logged.
/// </summary>
public sealed partial class JitterPhysics : IPhysicsSimulation, IDisposable
{
    private readonly ILog log;
    private readonly GameTime time;
    private readonly PhysicsScene scene;
    private readonly List<SimulatedBody> bodies = [];
    private readonly Dictionary<RigidBody, SimulatedBody> bodyOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<ColliderBinding> colliders = [];
    private readonly Dictionary<Collider, ColliderBinding> colliderOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<JointBinding> joints = [];
    private readonly Dictionary<PhysicsJoint, JointBinding> jointOf = new(ReferenceEqualityComparer.Instance);

    public JitterPhysics(GameRuntime runtime, PhysicsSettings? settings = null)
    {
        log = runtime.Log;
        time = runtime.Time;
        Settings = settings ?? new PhysicsSettings();
        scene = new PhysicsScene(Settings);
    }

    public PhysicsSettings Settings { get; }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> currently collide.</summary>
    public bool LayersCollide(int a, int b) => scene.LayersCollide(a, b);

    /// <summary>Lets layers collide or not (both ways) from now on; touches the matrix no longer allows end with leave reports.</summary>
    public void SetLayerCollision(int a, int b, bool collide) => scene.SetLayerCollision(a, b, collide);

    internal PhysicsScene Scene => scene;

    public void Step(float dt)
    {
        try
        {
            SyncBeforeStep(dt);
            scene.Step(dt);
            SyncAfterStep();
            TakeOutEscaped();
        }
        catch (Exception ex)
        {
            log.Error($"Physics step failed: {ex}");
        }

        DeliverReports();
    }

    public void Dispose() => scene.Dispose();

    /// <inheritdoc/>
    public void Add(RigidBody body)
    {
        if (bodyOf.ContainsKey(body))
        {
            return;
        }

        var t = body.Transform;
        var sync = new SimulatedBody(body, scene.CreateBody(body, body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic, t.Position, t.Rotation))
        {
            SyncedVersion = t.Version,
            LastWrittenPosition = t.Position,
            LastWrittenRotation = t.Rotation,
        };
        bodyOf.Add(body, sync);
        BodySettingsChanged(body, motionChanged: false);
        sync.Body.Body.Velocity = body.PendingVelocity;
        sync.Body.Body.AngularVelocity = body.PendingAngularVelocity;

        bodies.Add(sync);
        RebindColliders();
    }

    /// <inheritdoc/>
    public void Remove(RigidBody body)
    {
        if (!bodyOf.Remove(body, out var sync))
        {
            return;
        }

        var physicsBody = sync.Body;
        body.KeepVelocities(physicsBody.Body.Velocity, physicsBody.Body.AngularVelocity);
        foreach (var collider in colliders)
        {
            if (collider.Holder == physicsBody)
            {
                DropShape(collider);
            }
        }

        foreach (var joint in joints)
        {
            if (joint.Component.ConnectedBody == body || joint.Component.GameObject == body.GameObject)
            {
                joint.Release(scene.World);
            }
        }

        bodies.Remove(sync);
        scene.DestroyBody(physicsBody);
        RebindColliders();
    }

    /// <inheritdoc/>
    public void Add(Collider collider)
    {
        if (colliderOf.ContainsKey(collider))
        {
            return;
        }

        var binding = new ColliderBinding(collider);
        colliderOf.Add(collider, binding);
        colliders.Add(binding);
        Bind(binding);
    }

    /// <inheritdoc/>
    public void Remove(Collider collider)
    {
        if (!colliderOf.Remove(collider, out var binding))
        {
            return;
        }

        colliders.Remove(binding);
        DropShape(binding);
        if (binding.StaticHolder is { } holder)
        {
            scene.DestroyBody(holder);
            binding.StaticHolder = null;
        }
    }

    /// <inheritdoc/>
    public void Add(PhysicsJoint joint)
    {
        if (!jointOf.ContainsKey(joint))
        {
            // Made at the next step, once the authored anchor, axis and connected body are set.
            var binding = new JointBinding(joint);
            jointOf.Add(joint, binding);
            joints.Add(binding);
        }
    }

    /// <inheritdoc/>
    public void Remove(PhysicsJoint joint)
    {
        if (jointOf.Remove(joint, out var binding))
        {
            joints.Remove(binding);
            binding.Release(scene.World);
        }
    }

    /// <inheritdoc/>
    public void BodySettingsChanged(RigidBody body, bool motionChanged)
    {
        if (!bodyOf.TryGetValue(body, out var sync))
        {
            return;
        }

        var physicsBody = sync.Body;
        var rb = physicsBody.Body;
        if (motionChanged)
        {
            if (body.IsKinematic)
            {
                // Switching to kinematic stops the body where it is.
                rb.Velocity = default;
                rb.AngularVelocity = default;
            }

            long engine = AllocationAccount.BeginEngine();
            rb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            AllocationAccount.EndEngine(engine);
            if (body.IsKinematic)
            {
                scene.EndImmovableContacts(physicsBody);
            }
            sync.HasMovePosition = sync.HasMoveRotation = false;
        }

        rb.AffectedByGravity = body.UseGravity;
        rb.AllowedMotion = body.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // Damping is authored per second; the engine takes a fraction per step of the runtime's clock.
        float dt = time.FixedDeltaTime;
        rb.Damping = (Math.Clamp(1f - MathF.Exp(-body.LinearDamping * dt), 0f, 1f),
            Math.Clamp(1f - MathF.Exp(-body.AngularDamping * dt), 0f, 1f));
        scene.SetMass(physicsBody, body.Mass);
        rb.SetActivationState(true);
    }

    /// <inheritdoc/>
    public void BodyTeleported(RigidBody body)
    {
        if (!bodyOf.TryGetValue(body, out var sync))
        {
            return;
        }

        var t = body.Transform;
        sync.Body.Body.Position = t.Position;
        sync.Body.Body.Orientation = t.Rotation;
        sync.Body.ResetInterpolation();
        sync.SyncedVersion = t.Version;
        sync.LastWrittenPosition = t.Position;
        sync.LastWrittenRotation = t.Rotation;
    }
}
