/*
 * Tests PhysicsScene directly, with Jitter types and no game objects. Shapes carry a string as
 * owner, which is how the tests recognise them in events and query results. Run advances the
 * shared scene step by step, exchanges event lists after each step and copies the events into a
 * log with their step number. Tests that need the normal or point, or a scene with its own
 * settings, do the same exchange in their own loop.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Physics;

/// <summary>The engine-free physics core: trigger volumes, contact reports, the layer matrix and queries.</summary>
public sealed class PhysicsSceneTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly PhysicsScene scene = new(new PhysicsSettings());
    /// <summary>
    /// Given to SwapEvents in exchange for the list with the latest events; once read, that list
    /// becomes the next spare. Copy out whatever must outlive the next swap.
    /// </summary>
    private List<PhysicsEvent> spare = [];
    private readonly List<(int Step, PhysicsEventKind Kind, object? A, object? B)> log = [];
    /// <summary>
    /// Counts from 1 and carries on across calls to Run, so the first step after Run(3) is logged
    /// as 4.
    /// </summary>
    private int step;

    public void Dispose() => scene.Dispose();

    public enum Mover
    {
        Dynamic,
        Kinematic,
    }

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.Kinematic)]
    public void Trigger_BodyPassesThrough_EntersAndLeavesOnceWithoutResponse(Mover mover)
    {
        // With the box's half size of 0.5 and this radius of 1, the two overlap while the box's
        // centre is between x = -1.5 and 1.5.
        var trigger = StaticShape(ColliderGeometry.Sphere(1f, JVector.Zero, JQuaternion.Identity), isTrigger: true, "trigger");
        var body = scene.CreateBody("box", mover == Mover.Dynamic ? MotionType.Dynamic : MotionType.Kinematic,
            new JVector(-3f, 0f, 0f), JQuaternion.Identity);
        scene.CreateShape(body, Box(1f), 0, false, "box");
        body.Body.AffectedByGravity = false;
        // Without gravity and damping the speed stays at exactly 2 m/s, which the expected step
        // numbers depend on.
        body.Body.Damping = (0f, 0f);
        body.Body.Velocity = new JVector(2f, 0f, 0f);

        Run(240);

        // The box touches the sphere after 45 steps (1.5 m at 2 m/s) and clears it after 135.
        Assert.Equal(
            [(46, PhysicsEventKind.TriggerEnter, "trigger", "box"), (136, PhysicsEventKind.TriggerExit, "trigger", "box")],
            log.Select(e => (e.Step, e.Kind, e.A, e.B)));
        // An unchanged speed shows that the trigger reported the box without pushing or slowing
        // it.
        Assert.Equal(2f, body.Body.Velocity.X, 4);
        Assert.NotNull(trigger);
    }

    [Fact]
    public void Trigger_BodyFallsAsleepInside_EntersOnceAndNeverLeaves()
    {
        StaticShape(ColliderGeometry.Box(new JVector(10f, 1f, 10f), JVector.Zero, JQuaternion.Identity), false, "ground");
        // The zone spans y = 0.5 to 2.5, from the ground's top upwards. The box's underside starts
        // at 2.75, so it enters by falling and comes to rest inside.
        StaticShape(ColliderGeometry.Box(new JVector(2f, 2f, 2f), new JVector(0f, 1.5f, 0f), JQuaternion.Identity), true, "zone");
        var body = scene.CreateBody("box", MotionType.Dynamic, new JVector(0f, 3f, 0f), JQuaternion.Identity);
        scene.CreateShape(body, Box(0.5f), 0, false, "box");

        Run(400);

        // Confirms that the body did fall asleep; otherwise the check below would not cover a
        // sleeping body in a trigger.
        Assert.False(body.Body.IsActive);
        Assert.Equal([(PhysicsEventKind.TriggerEnter, "zone", "box")], TriggerLog());
    }

    [Fact]
    public void Trigger_ShapeDestroyedInside_LeavesOnceAtNextStep()
    {
        StaticShape(ColliderGeometry.Sphere(2f, JVector.Zero, JQuaternion.Identity), true, "zone");
        var body = scene.CreateBody("ball", MotionType.Kinematic, JVector.Zero, JQuaternion.Identity);
        var shape = scene.CreateShape(body, ColliderGeometry.Sphere(0.5f, JVector.Zero, JQuaternion.Identity), 0, false, "ball");
        Run(3);

        // Destroying the shape reports nothing by itself. The exit comes with the next step,
        // number 4, and still carries the owner of the destroyed shape.
        scene.DestroyShape(shape);
        Run(3);

        Assert.Equal(
            [(1, PhysicsEventKind.TriggerEnter, "zone", "ball"), (4, PhysicsEventKind.TriggerExit, "zone", "ball")],
            log.Select(e => (e.Step, e.Kind, e.A, e.B)));
    }

    [Fact]
    public void Triggers_TwoVolumes_PairOnlyWhenOneMovesWithABody()
    {
        StaticShape(ColliderGeometry.Sphere(1f, JVector.Zero, JQuaternion.Identity), true, "static-a");
        StaticShape(ColliderGeometry.Sphere(1f, new JVector(0.5f, 0f, 0f), JQuaternion.Identity), true, "static-b");
        // The hand is 1.2 from static-a, within 1 + 0.3, and 1.7 from static-b, which is out of
        // reach. The static volumes overlap each other but must not be reported, since neither
        // moves with a body.
        var body = scene.CreateBody("hand", MotionType.Kinematic, new JVector(-1.2f, 0f, 0f), JQuaternion.Identity);
        scene.CreateShape(body, ColliderGeometry.Sphere(0.3f, JVector.Zero, JQuaternion.Identity), 0, true, "hand");

        Run(2);

        Assert.Equal([(PhysicsEventKind.TriggerEnter, "static-a", "hand")], TriggerLog());
    }

    [Fact]
    public void Contact_BoxLandsOnGround_BothNamedOnceWithUpwardNormal()
    {
        var ground = StaticShape(ColliderGeometry.Box(new JVector(10f, 1f, 10f), JVector.Zero, JQuaternion.Identity), false, "ground");
        var body = scene.CreateBody("box", MotionType.Dynamic, new JVector(0f, 2f, 0f), JQuaternion.Identity);
        var box = scene.CreateShape(body, Box(1f), 0, false, "box");
        var enters = new List<PhysicsEvent>();

        // Steps by hand rather than through Run, because the log keeps neither the normal nor the
        // contact point.
        for (int i = 0; i < 200; i++)
        {
            scene.Step(Dt);
            var events = scene.SwapEvents(spare);
            enters.AddRange(events.Where(e => e.Kind == PhysicsEventKind.ContactEnter));
            spare = events;
        }

        var enter = Assert.Single(enters);
        // The ground is A and the box is B here, and the normal points from A to B; swapping the
        // two would turn its sign.
        Assert.Same(ground, enter.A);
        Assert.Same(box, enter.B);
        Assert.True(enter.Normal.Y > 0.99f, $"normal {enter.Normal} should point from the ground up to the box");
        // The ground is 1 m thick around the origin, so its top, where the box lands, is at y =
        // 0.5.
        Assert.InRange(enter.Point.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Contact_LayerMatrix_DecidesWhetherBoxRestsOrFallsThrough(bool collide, int contacts)
    {
        var settings = new PhysicsSettings();
        using var layered = new PhysicsScene(settings);
        // Only the pair of layers 5 and 0 is set; the box is on 5 and the ground on 0.
        layered.SetLayerCollision(5, 0, collide);
        var ground = layered.CreateBody("ground", MotionType.Static, JVector.Zero, JQuaternion.Identity);
        layered.CreateShape(ground, ColliderGeometry.Box(new JVector(10f, 1f, 10f), JVector.Zero, JQuaternion.Identity), 0, false, "ground");
        var body = layered.CreateBody("box", MotionType.Dynamic, new JVector(0f, 2f, 0f), JQuaternion.Identity);
        layered.CreateShape(body, Box(1f), 5, false, "box");
        int enters = 0;

        for (int i = 0; i < 120; i++)
        {
            layered.Step(Dt);
            var events = layered.SwapEvents(spare);
            enters += events.Count(e => e.Kind == PhysicsEventKind.ContactEnter);
            spare = events;
        }

        Assert.Equal(contacts, enters);
        // A resting box has its centre at 0.5 + 0.5 = 1, just above the limit.
        Assert.Equal(collide, body.Body.Position.Y > 0.9f);
    }

    [Fact]
    public void Contact_LayerPairDisabledWhileResting_EndsAndBoxFalls()
    {
        StaticShape(ColliderGeometry.Box(new JVector(10f, 1f, 10f), JVector.Zero, JQuaternion.Identity), false, "ground");
        var body = scene.CreateBody("box", MotionType.Dynamic, new JVector(0f, 1.2f, 0f), JQuaternion.Identity);
        scene.CreateShape(body, Box(1f), 4, false, "box");
        Run(120);
        // Drops the enter event from the landing, so that the log can hold the exit alone.
        log.Clear();

        scene.SetLayerCollision(4, 0, false);
        Run(60);

        var exit = Assert.Single(log);
        Assert.Equal(PhysicsEventKind.ContactExit, exit.Kind);
        // Sorted by name, because this test does not care which of the two is reported as A.
        Assert.Equal(["box", "ground"], new[] { exit.A, exit.B }.Order());
        Assert.True(body.Body.Position.Y < 0f);
    }

    [Fact]
    public void Queries_RaycastAndOverlap_RespectLayersAndTriggers()
    {
        StaticShape(ColliderGeometry.Box(new JVector(1f, 1f, 1f), new JVector(5f, 0f, 0f), JQuaternion.Identity), false, "wall");
        StaticShape(ColliderGeometry.Sphere(0.5f, new JVector(2f, 0f, 0f), JQuaternion.Identity), true, "zone");
        scene.Step(Dt);

        // The direction is three units long on purpose: the distance must still come back as 4.5
        // and not as 1.5 direction lengths. The trigger at x = 1.5 is in the way but skipped,
        // because the last input flag is false.
        Assert.True(scene.Raycast(JVector.Zero, new JVector(3f, 0f, 0f), 10f, uint.MaxValue, false, out var hit, out var point, out var normal, out float distance));
        Assert.Equal("wall", hit!.Owner);
        Assert.Equal(4.5f, distance, 3);
        Assert.Equal(4.5f, point.X, 3);
        Assert.Equal(-1f, normal.X, 3);
        Assert.True(scene.Raycast(JVector.Zero, JVector.UnitX, 10f, uint.MaxValue, true, out hit, out _, out _, out _));
        Assert.Equal("zone", hit!.Owner);
        // The wall's face is at 4.5, beyond the 4 m limit.
        Assert.False(scene.Raycast(JVector.Zero, JVector.UnitX, 4f, uint.MaxValue, false, out _, out _, out _, out _));
        // Clearing bit 0 of the mask leaves out layer 0, where both shapes are.
        Assert.False(scene.Raycast(JVector.Zero, JVector.UnitX, 10f, ~1u, false, out _, out _, out _, out _));

        var found = new List<PhysicsShape>();
        // The gap to the wall's face is 4.5 - 4.2 = 0.3, so a radius of 0.4 reaches it and 0.25
        // does not.
        Assert.Equal(1, scene.OverlapSphere(new JVector(4.2f, 0f, 0f), 0.4f, uint.MaxValue, true, found));
        Assert.Equal("wall", found[0].Owner);
        Assert.Equal(0, scene.OverlapSphere(new JVector(4.2f, 0f, 0f), 0.25f, uint.MaxValue, true, found));
        // This centre lies inside the zone, so the flag for triggers alone decides between one
        // result and none.
        Assert.Equal(1, scene.OverlapSphere(new JVector(2f, 0.4f, 0f), 0.2f, uint.MaxValue, true, found));
        Assert.Equal(0, scene.OverlapSphere(new JVector(2f, 0.4f, 0f), 0.2f, uint.MaxValue, false, found));
    }

    [Fact]
    public void Mass_TriggerShapesAddNone_AndAuthoredMassScalesInertia()
    {
        var body = scene.CreateBody("item", MotionType.Dynamic, JVector.Zero, JQuaternion.Identity);
        scene.CreateShape(body, Box(1f), 0, false, null);
        scene.CreateShape(body, ColliderGeometry.Sphere(3f, JVector.Zero, JQuaternion.Identity), 0, true, null);
        // The unit cube accounts for the whole mass; the much larger trigger sphere adds nothing.
        Assert.Equal(1f, body.Body.Mass, 4);
        float inverseInertia = body.Body.InverseInertia.M11;

        scene.SetMass(body, 4f);

        Assert.Equal(4f, body.Body.Mass, 4);
        // Inertia grows in proportion to mass, so its inverse shrinks by the same factor: for the
        // unit cube from 6 to 1.5.
        Assert.Equal(inverseInertia / 4f, body.Body.InverseInertia.M11, 4);
    }

    private static ColliderGeometry Box(float size) =>
        ColliderGeometry.Box(new JVector(size, size, size), JVector.Zero, JQuaternion.Identity);

    /// <summary>
    /// The holder body stays at the origin, so a shape's place comes from the offset inside its
    /// geometry.
    /// </summary>
    private PhysicsShape StaticShape(in ColliderGeometry geometry, bool isTrigger, string name)
    {
        var holder = scene.CreateBody(name, MotionType.Static, JVector.Zero, JQuaternion.Identity);
        return scene.CreateShape(holder, geometry, 0, isTrigger, name);
    }

    private void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            step++;
            scene.Step(Dt);
            var events = scene.SwapEvents(spare);
            foreach (var e in events)
            {
                log.Add((step, e.Kind, e.A.Owner, e.B.Owner));
            }

            spare = events;
        }
    }

    /// <summary>
    /// Leaves out contact events and step numbers, for tests where a landing also makes contacts or
    /// where the exact step is not the point.
    /// </summary>
    private IEnumerable<(PhysicsEventKind Kind, object? A, object? B)> TriggerLog() =>
        log.Where(e => e.Kind is PhysicsEventKind.TriggerEnter or PhysicsEventKind.TriggerExit).Select(e => (e.Kind, e.A, e.B));
}
