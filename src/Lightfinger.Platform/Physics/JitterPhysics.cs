using Jitter2.Dynamics;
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
    private readonly List<RigidBody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<PhysicsJoint> joints = [];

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
        if (body.Body is not null)
        {
            return;
        }

        var t = body.Transform;
        body.Body = scene.CreateBody(body, body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic, t.Position, t.Rotation);
        body.Sync.SyncedVersion = t.Version;
        body.Sync.LastWrittenPosition = t.Position;
        body.Sync.LastWrittenRotation = t.Rotation;
        BodySettingsChanged(body, motionChanged: false);
        body.Body.Body.Velocity = body.PendingVelocity;
        body.Body.Body.AngularVelocity = body.PendingAngularVelocity;

        bodies.Add(body);
        RebindColliders();
    }

    /// <inheritdoc/>
    public void Remove(RigidBody body)
    {
        if (body.Body is not { } physicsBody || !ReferenceEquals(body.Simulation, this))
        {
            return;
        }

        body.Velocity = physicsBody.Body.Velocity;
        body.AngularVelocity = physicsBody.Body.AngularVelocity;
        foreach (var collider in colliders)
        {
            if (collider.Holder == physicsBody)
            {
                DropShape(collider);
            }
        }

        foreach (var joint in joints)
        {
            if (joint.ConnectedBody == body || joint.GameObject == body.GameObject)
            {
                joint.Release(scene.World);
            }
        }

        bodies.Remove(body);
        scene.DestroyBody(physicsBody);
        body.Body = null;
        RebindColliders();
    }

    /// <inheritdoc/>
    public void Add(Collider collider)
    {
        if (collider.IsRegistered)
        {
            return;
        }

        collider.IsRegistered = true;
        colliders.Add(collider);
        Bind(collider);
    }

    /// <inheritdoc/>
    public void Remove(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        collider.IsRegistered = false;
        colliders.Remove(collider);
        DropShape(collider);
        if (collider.StaticHolder is { } holder)
        {
            scene.DestroyBody(holder);
            collider.StaticHolder = null;
        }
    }

    /// <inheritdoc/>
    public void Add(PhysicsJoint joint)
    {
        if (!joints.Contains(joint))
        {
            // Made at the next step, once the authored anchor, axis and connected body are set.
            joints.Add(joint);
        }
    }

    /// <inheritdoc/>
    public void Remove(PhysicsJoint joint)
    {
        if (joints.Remove(joint))
        {
            joint.Release(scene.World);
        }
    }

    /// <inheritdoc/>
    public void BodySettingsChanged(RigidBody body, bool motionChanged)
    {
        if (body.Body is not { } physicsBody)
        {
            return;
        }

        var rb = physicsBody.Body;
        if (motionChanged)
        {
            if (body.IsKinematic)
            {
                // Switching to kinematic stops the body where it is.
                rb.Velocity = default;
                rb.AngularVelocity = default;
            }

            rb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (body.IsKinematic)
            {
                scene.EndImmovableContacts(physicsBody);
            }
            body.Sync.HasMovePosition = body.Sync.HasMoveRotation = false;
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
        if (body.Body is not { } physicsBody)
        {
            return;
        }

        var t = body.Transform;
        physicsBody.Body.Position = t.Position;
        physicsBody.Body.Orientation = t.Rotation;
        physicsBody.ResetInterpolation();
        body.Sync.SyncedVersion = t.Version;
        body.Sync.LastWrittenPosition = t.Position;
        body.Sync.LastWrittenRotation = t.Rotation;
    }
}
