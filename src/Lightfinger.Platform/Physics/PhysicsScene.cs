using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lightfinger.Platform.Diagnostics;

namespace Lightfinger.Platform.Physics;

/// <summary>
/// The engine-free core of the platform's physics: one Jitter world with the layer filter, shape registry,
/// trigger volumes found by tree queries after each step, and contact begin/end collected per body.
/// Single-threaded: every method runs on the thread that steps.
/// </summary>
/// <remarks>
/// Reports of a step, and leaves made up for shapes removed between steps, queue up in the pending list;
/// <see cref="SwapEvents"/> hands them over after <see cref="Step"/>.
/// </remarks>
internal sealed partial class PhysicsScene : IDisposable
{
    private readonly Dictionary<ulong, PhysicsShape> byJitterId = [];
    private readonly Dictionary<int, PhysicsShape> byId = [];
    private readonly List<PhysicsBody> bodies = [];
    private readonly LayerFilter filter;
    private List<PhysicsEvent> pending = new(ReportCapacity);
    private int nextShapeId = 1;

    /// <summary>Trigger overlaps, tree hits and reports of one step that fit without growing a list.</summary>
    public const int ReportCapacity = 128;

    public PhysicsScene(PhysicsSettings settings)
    {
        Settings = settings;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = settings.Gravity,
        };
        filter = new LayerFilter(settings);
        World.BroadPhaseFilter = filter;
        rayPre = RayPreFilter;
    }

    public World World { get; }

    public PhysicsSettings Settings { get; }

    public bool LayersCollide(int a, int b) => filter.Collide(a & 31, b & 31);

    public PhysicsBody CreateBody(object? owner, MotionType motion, in JVector position, in JQuaternion orientation)
    {
        var rb = World.CreateRigidBody();
        rb.Position = position;
        rb.Orientation = orientation;
        rb.MotionType = motion;
        var body = new PhysicsBody(rb, owner);
        rb.Tag = body;
        body.BeginHandler = arb => OnBeginCollide(body, arb);
        body.EndHandler = arb => OnEndCollide(body, arb);
        rb.BeginCollide += body.BeginHandler;
        rb.EndCollide += body.EndHandler;
        bodies.Add(body);
        return body;
    }

    /// <summary>Removes the body with its shapes and constraints; leaves of its contacts and triggers follow.</summary>
    public void DestroyBody(PhysicsBody body)
    {
        if (!bodies.Remove(body))
        {
            return;
        }

        for (int i = body.Shapes.Count - 1; i >= 0; i--)
        {
            DestroyShape(body.Shapes[i]);
        }

        body.Body.BeginCollide -= body.BeginHandler;
        body.Body.EndCollide -= body.EndHandler;
        World.Remove(body.Body);
    }

    public PhysicsShape CreateShape(PhysicsBody body, in ColliderGeometry geometry, int layer, bool isTrigger, object? owner,
        RagdollParts? group = null, int part = -1)
    {
        var shape = new PhysicsShape(nextShapeId++, geometry, layer, isTrigger, owner) { Group = group, Part = part };
        body.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Shapes.Add(shape);
        shape.Body = body;
        byJitterId.Add(shape.ShapeId, shape);
        byId.Add(shape.Id, shape);
        if (isTrigger)
        {
            triggers.Add(shape);
        }

        UpdateMass(body);
        // AddShape does not wake a sleeping body; a new shape must be seen by the next step.
        body.Body.SetActivationState(true);
        return shape;
    }

    /// <summary>
    /// Moves or scales a shape in place (same primitive, see <see cref="ColliderGeometry.SamePrimitive"/>): its contacts
    /// and trigger pairs go on, and nothing is allocated. The body's mass follows, and it wakes.
    /// </summary>
    public void ReshapeShape(PhysicsShape shape, in ColliderGeometry geometry)
    {
        shape.Reshape(geometry);
        if (shape.Body is not { } body)
        {
            return;
        }

        if (!shape.IsTrigger)
        {
            UpdateMass(body);
        }

        body.Body.SetActivationState(true);
        long engine = AllocationAccount.BeginEngine();
        World.DynamicTree.Update(shape);
        AllocationAccount.EndEngine(engine);
    }

    /// <summary>Detaches the shape; its contacts end with a made-up leave, its trigger pairs leave at the next step.</summary>
    public void DestroyShape(PhysicsShape shape)
    {
        var body = shape.Body;
        if (body is null)
        {
            return;
        }

        EndContactsOf(shape, null);
        body.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Shapes.Remove(shape);
        shape.Body = null;
        byJitterId.Remove(shape.ShapeId);
        byId.Remove(shape.Id);
        if (shape.IsTrigger)
        {
            triggers.Remove(shape);
        }

        UpdateMass(body);
        body.Body.SetActivationState(true);
    }

    /// <summary>Moves a shape to another layer, ending contacts the matrix no longer allows.</summary>
    public void SetShapeLayer(PhysicsShape shape, int layer)
    {
        layer &= 31;
        if (shape.Layer == layer)
        {
            return;
        }

        shape.Layer = layer;
        EndContactsOf(shape, static (s, other, scene) => !scene.LayersCollide(s.Layer, other.Layer));
    }

    /// <summary>Sets whether two layers collide (symmetric), ending contacts of pairs that no longer may.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            filter.Rows[a] |= 1u << b;
            filter.Rows[b] |= 1u << a;
            return;
        }

        filter.Rows[a] &= ~(1u << b);
        filter.Rows[b] &= ~(1u << a);
        foreach (var shape in byId.Values)
        {
            if (shape.Layer == a || shape.Layer == b)
            {
                EndContactsOf(shape, static (s, other, scene) => !scene.LayersCollide(s.Layer, other.Layer));
            }
        }
    }

    /// <summary>
    /// A body just became kinematic: its touches of static and kinematic bodies end (the engine keeps no contact
    /// between such bodies, and drops it without an end of its own).
    /// </summary>
    public void EndImmovableContacts(PhysicsBody body)
    {
        foreach (var shape in body.Shapes)
        {
            EndContactsOf(shape, static (_, other, _) => other.Body is { } b && b.Body.MotionType != MotionType.Dynamic);
        }
    }

    /// <summary>Sets the authored mass (kg, zero or less for unit density) and recomputes the inertia.</summary>
    public void SetMass(PhysicsBody body, float mass)
    {
        body.Mass = mass;
        UpdateMass(body);
    }

    /// <summary>One fixed step: the world, then the trigger volumes. Reports are queued for <see cref="SwapEvents"/>.</summary>
    public void Step(float dt)
    {
        foreach (var body in bodies)
        {
            body.PreviousPosition = body.Body.Position;
            body.PreviousOrientation = body.Body.Orientation;
        }

        long engine = AllocationAccount.BeginEngine();
        World.Step(dt, false);
        AllocationAccount.EndEngine(engine);
        UpdateTriggers();
    }

    /// <summary>Hands over the queued reports in <paramref name="spare"/>'s place; the caller clears and returns it next time.</summary>
    public List<PhysicsEvent> SwapEvents(List<PhysicsEvent> spare)
    {
        spare.Clear();
        var ready = pending;
        pending = spare;
        return ready;
    }

    public void Dispose() => World.Dispose();

    // Trigger volumes add no mass or inertia; a body of triggers only gets the inertia of a unit sphere.
    private static void UpdateMass(PhysicsBody body)
    {
        if (body.IsStatic)
        {
            return;
        }

        var inertia = JSymmetricMatrix.Zero;
        float mass = 0f;
        foreach (var shape in body.Shapes)
        {
            if (shape.IsTrigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
            inertia += shapeInertia;
            mass += shapeMass;
        }

        if (mass <= 1e-9f)
        {
            mass = 1f;
            inertia = JSymmetricMatrix.Identity * 0.4f;
        }

        float target = body.Mass > 0f ? body.Mass : mass;
        inertia *= target / mass;
        body.Body.SetMassInertia(inertia, target);
    }
}
