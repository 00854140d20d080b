using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using JitterHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Lightfinger.Bench;

/// <summary>
/// A ragdoll's fall: the game's humanoid goes limp (pinning 0, muscles 0.5, self-collision on) and falls onto the
/// floor; one operation is its first 240 steps (4 s, the whole fall and the settling). Beside it a bare Jitter world
/// of the same 11 bodies, shapes, masses and joints on the same floor, stepped alone. The platform's side is a full
/// frame each step: the drive towards the pose, the muscles, the step, and the bones posed from the bodies.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 20, invocationCount: 1)]
public class RagdollBench
{
    public const int Steps = 240;
    private const float Dt = 1f / 60f;

    private GameRuntime? runtime;
    private JitterPhysics? physics;
    private World? bare;

    [IterationSetup(Target = nameof(PlatformFall))]
    public void SetupPlatform()
    {
        Cleanup();
        (runtime, physics, var ragdoll) = BuildPlatform();
        ragdoll.GoLimp();
    }

    [IterationSetup(Target = nameof(BareJitterFall))]
    public void SetupBare()
    {
        Cleanup();
        var (rt, ph, ragdoll) = BuildPlatform();
        bare = BuildBare(ph.PartsOf(ragdoll)!);
        ph.Dispose();
        _ = rt;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        physics?.Dispose();
        physics = null;
        runtime = null;
        bare?.Dispose();
        bare = null;
    }

    [Benchmark]
    public void PlatformFall()
    {
        for (var i = 0; i < Steps; i++)
        {
            runtime!.Frame(Dt);
        }
    }

    [Benchmark(Baseline = true)]
    public void BareJitterFall()
    {
        for (var i = 0; i < Steps; i++)
        {
            bare!.Step(Dt, false);
        }
    }

    /// <summary>The game's humanoid with a built ragdoll, standing on a floor.</summary>
    internal static (GameRuntime Runtime, JitterPhysics Physics, Ragdoll Ragdoll) BuildPlatform()
    {
        var (runtime, physics, character) = HumanoidStage.Build(HumanoidStage.Library());
        var ragdoll = character.AddComponent<Ragdoll>();
        runtime.Frame(Dt);
        runtime.Frame(Dt);
        if (!ragdoll.IsBuilt)
        {
            throw new InvalidOperationException("the humanoid's ragdoll was not built");
        }

        return (runtime, physics, ragdoll);
    }

    /// <summary>The same bodies and joints in a world of their own, limp and colliding as the platform's do.</summary>
    private static World BuildBare(RagdollParts ragdoll)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var floor = world.CreateRigidBody();
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.MotionType = MotionType.Static;
        var parts = ragdoll.PartList;
        var bodies = new Jitter2.Dynamics.RigidBody[parts.Count];
        var shapes = new Dictionary<RigidBodyShape, int>();
        for (var i = 0; i < parts.Count; i++)
        {
            var source = parts[i].Body.Body;
            var b = world.CreateRigidBody();
            b.Position = source.Position;
            b.Orientation = source.Orientation;
            var g = parts[i].Shape.Geometry;
            var shape = new TransformedShape(g.CreatePrimitive(), g.Offset, g.Transformation());
            b.AddShape(shape);
            b.SetMassInertia(source.Mass);
            shapes[shape] = i;
            bodies[i] = b;
        }

        foreach (var joint in ragdoll.Joints)
        {
            var child = (int)joint.Part;
            var parent = bodies[parts[child].Parent];
            JVector anchor = joint.Anchor;
            JVector axis = joint.Axis;
            if (joint.Hinge is not null)
            {
                _ = new JitterHinge(world, parent, bodies[child], anchor, axis, AngularLimit.FromDegree(joint.MinDegrees, joint.MaxDegrees), JointDrive.None);
                continue;
            }

            world.CreateConstraint<BallSocket>(parent, bodies[child]).Initialize(anchor);
            world.CreateConstraint<ConeLimit>(parent, bodies[child]).Initialize(axis, AngularLimit.FromDegree(joint.MinDegrees, joint.MaxDegrees));
            world.CreateConstraint<TwistAngle>(parent, bodies[child]).Initialize(axis, axis, AngularLimit.FromDegree(-joint.TwistDegrees, joint.TwistDegrees));
        }

        world.BroadPhaseFilter = new NeighbourFilter(shapes, parts);
        return world;
    }

    /// <summary>Parts of one joint never collide; the rest do (self-collision on, as when limp).</summary>
    private sealed class NeighbourFilter(Dictionary<RigidBodyShape, int> parts, IReadOnlyList<RagdollParts.Part> layout) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
            || !parts.TryGetValue(a, out var i) || !parts.TryGetValue(b, out var j)
            || (layout[i].Parent != j && layout[j].Parent != i);
    }
}
