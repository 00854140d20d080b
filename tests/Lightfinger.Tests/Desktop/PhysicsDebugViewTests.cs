/*
 * Tests collider wires and drawn poses without opening a window. The geometry and colour tests
 * hand a ColliderDebugShape straight to ColliderWires, while the view and pose tests step a
 * WiredWorld, whose one box and one sphere give known wire counts. Line lists and scene frames are
 * refilled by each gather, so results have to be copied out before the next one, and several tests
 * also demand that such a refill allocates nothing.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Desktop;

public sealed class PhysicsDebugViewTests
{
    /// <summary>
    /// Turns about all three axes and then moves, so wires that ignored any part of the placement
    /// would miss the surface.
    /// </summary>
    private static readonly Matrix4x4 Placed =
        Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(2f, 1f, -3f);

    private static readonly Vector3Near Near = new(1e-4f);

    /// <summary>
    /// A debug shape has to name a collider, but its kind and sizes are passed separately, so this
    /// one box collider stands in for spheres and capsules too.
    /// </summary>
    private static readonly Collider AnyCollider = GameObject.CreateTemplate("t").AddComponent<BoxCollider>();

    /// <summary>
    /// Pairs each kind with its expected number of lines: 12 edges for a box, three circles' worth
    /// of segments for a sphere, and four circles' worth plus four single lines for a capsule.
    /// </summary>
    public static TheoryData<ColliderShapeKind, int> Kinds => new()
    {
        { ColliderShapeKind.Box, 12 },
        { ColliderShapeKind.Sphere, 3 * ColliderWires.CircleSegments },
        { ColliderShapeKind.Capsule, (4 * ColliderWires.CircleSegments) + 4 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Wires_LieOnTheShapeSurface_WherePlaced(ColliderShapeKind kind, int lineCount)
    {
        var size = new Vector3(1f, 2f, 3f);
        const float radius = 0.4f, height = 2f;
        var shape = new ColliderDebugShape(AnyCollider, kind, Placed, size, radius, height, IsTrigger: false, IsStatic: false);
        var lines = new FrameList<WireLine>(4);

        ColliderWires.Add(shape, Placed, lines);

        Assert.Equal(lineCount, lines.Count);
        // Taking both ends of each line back to the shape's own space centres the shape on the
        // origin with its axes aligned, which turns each surface check into a plain distance.
        Matrix4x4.Invert(Placed, out var toLocal);
        var local = lines.Span.ToArray()
            .SelectMany(l => new[] { Vector3.Transform(l.From, toLocal), Vector3.Transform(l.To, toLocal) }).ToArray();
        foreach (var p in local)
        {
            switch (kind)
            {
                case ColliderShapeKind.Box:
                    // Box lines must end at corners: for the size (1, 2, 3) the absolute position
                    // is (0.5, 1, 1.5).
                    Assert.Equal(size / 2, Vector3.Abs(p), Near);
                    break;
                case ColliderShapeKind.Sphere:
                    Assert.Equal(radius, p.Length(), 4);
                    break;
                default:
                    // The nearest point on the capsule's inner segment, which runs from y -0.6 to
                    // 0.6 for height 2 and radius 0.4. A cap's tip at y 1 clamps to 0.6 and is 0.4
                    // away; a point on the side keeps its own y.
                    var onAxis = new Vector3(0, Math.Clamp(p.Y, -(height / 2) + radius, (height / 2) - radius), 0);
                    Assert.Equal(radius, Vector3.Distance(p, onAxis), 4);
                    break;
            }
        }

        if (kind == ColliderShapeKind.Box)
        {
            // Four edges along each axis, each as long as the box on that axis.
            var lengths = lines.Span.ToArray().Select(l => MathF.Round(Vector3.Distance(l.From, l.To), 3)).GroupBy(x => x);
            Assert.Equal([(1f, 4), (2f, 4), (3f, 4)], lengths.Select(g => (g.Key, g.Count())).OrderBy(g => g.Key));
        }
        else
        {
            // The wires span the whole shape along its axis: a capsule includes its caps.
            var extent = kind == ColliderShapeKind.Sphere ? radius : height / 2;
            Assert.Equal(extent, local.Max(p => p.Y), 3);
            Assert.Equal(-extent, local.Min(p => p.Y), 3);
        }

        // The list has already held this many lines once, so clearing and refilling it must not
        // need new memory.
        Assert.Equal(0, Allocations.QuietestRound(() =>
        {
            lines.Clear();
            ColliderWires.Add(shape, Placed, lines);
        }));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Wires_AreGreenForSolids_YellowForTriggers_DimmerWhenStatic(bool trigger, bool isStatic)
    {
        var shape = new ColliderDebugShape(AnyCollider, ColliderShapeKind.Sphere, Matrix4x4.Identity, default, 1f, 0f, trigger, isStatic);
        var c = ColliderWires.ColorOf(shape);
        var full = trigger ? ColliderWires.Trigger : ColliderWires.Solid;

        if (trigger)
        {
            Assert.True(c.X > 2 * c.Z && c.Y > 2 * c.Z && MathF.Abs(c.X - c.Y) < 0.2f * c.X, $"yellow expected, got {c}");
        }
        else
        {
            Assert.True(c.Y > 2 * c.X && c.Y > 2 * c.Z, $"green expected, got {c}");
        }

        // Dimming a static shape must leave alpha alone, so this holds in all four cases.
        Assert.Equal(1f, c.W);
        if (isStatic)
        {
            Assert.True(c.Y < 0.7f * full.Y, "static wires are dimmer");
            // An equal ratio of red to green means the colour was scaled down as a whole, keeping
            // its hue.
            Assert.Equal(full.X / full.Y, c.X / c.Y, 3);
        }
        else
        {
            Assert.Equal(full, c);
        }
    }

    [Fact]
    public void F3_TogglesTheView_AndTheViewListsEveryCollider_OnlyWhileOn()
    {
        var input = new ScriptedInputSource(
            [new ScriptedInputEvent(5, ScriptedInputKind.Key, 0, 0, "F3"), new ScriptedInputEvent(10, ScriptedInputKind.Key, 0, 0, "F3")]);
        using var world = new WiredWorld(input);
        var view = new PhysicsDebugView();
        var lines = new FrameList<WireLine>(16);
        var enabled = new List<bool>();
        var counts = new List<int>();

        for (var i = 0; i < 16; i++)
        {
            // The order matters: the runtime's frame takes in the scripted key, HandleInput then
            // reacts to it, and Gather comes last so that its line count already reflects a toggle
            // from the same frame.
            world.Runtime.Frame(TestRuntime.FrameSeconds);
            view.HandleInput(world.Runtime);
            view.Gather(world.Runtime, world.Runtime.Time.PhysicsInterpolation, lines);
            enabled.Add(view.Enabled);
            counts.Add(lines.Count);
        }

        Assert.Equal(5, enabled.Count(e => e));
        // Together with the count of five this proves one unbroken run: if the view first shows at
        // index k, it last shows at k + 4.
        Assert.Equal(enabled.IndexOf(true) + 5, enabled.LastIndexOf(true) + 1);
        Assert.False(enabled[^1]);
        // The sensor's sphere gives three circles and the wall's box 12 edges. In frames with the
        // view off the count must be 0, so lines from the frame before may not linger.
        var expected = (3 * ColliderWires.CircleSegments) + 12;
        Assert.Equal(enabled.Select(e => e ? expected : 0), counts);

        view.Enabled = true;
        view.Gather(world.Runtime, 1f, lines);
        var colours = lines.Span.ToArray().Select(l => l.Color).Distinct().ToArray();
        Vector4 StaticColour(bool trigger) =>
            ColliderWires.ColorOf(new ColliderDebugShape(AnyCollider, ColliderShapeKind.Box, default, default, 0, 0, trigger, IsStatic: true));
        // Sorting by red makes the check independent of gather order; the solid green has less red
        // than the trigger yellow.
        Assert.Equal([StaticColour(false), StaticColour(true)], colours.Order(Comparer<Vector4>.Create((a, b) => a.X.CompareTo(b.X))));
        Assert.Equal(0, Allocations.QuietestRound(() => view.Gather(world.Runtime, 0.5f, lines)));
    }

    [Fact]
    public void Gather_WithoutPhysics_DrawsNoWires()
    {
        var runtime = TestRuntime.Create(scene => scene.CreateObject("box").AddComponent<BoxCollider>());
        var view = new PhysicsDebugView { Enabled = true };
        var lines = new FrameList<WireLine>(4);
        // A leftover line, so that the zero below shows that Gather empties the list even when
        // there is no physics to ask.
        lines.Add(default);

        view.Gather(runtime, 1f, lines);

        Assert.Equal(0, lines.Count);
    }

    [Fact]
    public void Meshes_FollowTheInterpolatedBodyPose_ChildrenToo_StaticMeshesStay()
    {
        using var world = new WiredWorld(NoInput.Instance);
        var ball = world.Runtime.CreateObject("falling");
        ball.Transform.Position = new Vector3(0, 5, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<RigidBody>();
        ball.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Sphere;
        var arm = ball.CreateChild("arm");
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        arm.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Box;
        world.Runtime.Frames(20);
        var frame = new SceneFrame();

        // Alpha 1 asks for the latest step's pose and alpha 0 for the one before it. Both gathers
        // fill the same frame, so Positions copies the values out in between.
        SceneGatherer.Gather(world.Runtime, frame, 1f, interpolationAlpha: 1f);
        var now = Positions(frame);
        SceneGatherer.Gather(world.Runtime, frame, 1f, interpolationAlpha: 0f);
        var before = Positions(frame);

        Assert.Equal(ball.Transform.Position, now["falling"], Near);
        Assert.True(before["falling"].Y > now["falling"].Y + 1e-3f, $"a falling body is drawn higher a step earlier: {before["falling"]} vs {now["falling"]}");
        // The arm has no body of its own. Keeping its offset of 1 along x in the earlier pose
        // shows that it hangs on its parent's interpolated pose, not on the current one.
        Assert.Equal(new Vector3(1, 0, 0), before["arm"] - before["falling"], Near);
        Assert.Equal(now["wall"], before["wall"]);
        Assert.Equal(0, Allocations.QuietestRound(() => SceneGatherer.Gather(world.Runtime, frame, 1f, 0.5f)));

        // Gathered in scene order: the world's wall first.
        Dictionary<string, Vector3> Positions(SceneFrame f) => new()
        {
            ["wall"] = f.Opaque[0].World.Translation,
            ["falling"] = f.Opaque[1].World.Translation,
            ["arm"] = f.Opaque[2].World.Translation,
        };
    }

    /// <summary>A Jitter runtime fed by the given input, with a static solid box ("wall", drawn as a box) and a static trigger sphere.</summary>
    private sealed class WiredWorld : IDisposable
    {
        /// <summary>
        /// Set by the factory given to the runtime; this class owns it and releases it in Dispose.
        /// </summary>
        private JitterPhysics? physics;

        public WiredWorld(IInputSource input)
        {
            Runtime = new GameRuntime(new GameRuntimeOptions
            {
                Scenes = [new CodeSceneSource("wired", _ => { })],
                Log = new RecordingLog(),
                Input = input,
                Physics = rt => physics = new JitterPhysics(rt),
            });
            Runtime.Boot();
            var wall = Runtime.CreateObject("wall");
            wall.Transform.Position = new Vector3(3, 1, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
            wall.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Box;
            // The sensor has no mesh, so it adds wires but no opaque draw, and a ball created
            // later comes right after the wall in the opaque list.
            var sensor = Runtime.CreateObject("sensor");
            sensor.Transform.Position = new Vector3(-2, 0.5f, 1);
            var trigger = sensor.AddComponent<SphereCollider>();
            trigger.Radius = 0.5f;
            trigger.IsTrigger = true;
        }

        public GameRuntime Runtime { get; }

        public void Dispose() => physics?.Dispose();
    }
}

/// <summary>
/// Compares by distance, not axis by axis. Closeness does not carry over from one pair to the next,
/// so this suits assertions and not dictionary keys.
/// </summary>
internal sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
