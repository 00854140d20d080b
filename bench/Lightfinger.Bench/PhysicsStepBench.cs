/*
 * Builds one layout twice, through the platform's runtime and directly in a Jitter world, and
 * times a single step of each. Setup creates both scenes and then calls the two benchmark methods
 * themselves 600 times, so their step counters advance together before timing begins. Each method
 * turns its counter into a time, sets the movers' velocities for it and steps its own physics.
 * Both builders take positions from the same helpers, so a change to a body in one needs the same
 * change in the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using PlatformBody = Lightfinger.Platform.Physics.RigidBody;

namespace Lightfinger.Bench;

/// <summary>
/// One fixed step of a settled scene: 30 boxes resting in stacks (asleep once settled), 10 kinematic movers
/// circling through 10 trigger volumes, on the platform's physics and on a bare Jitter world of the same bodies.
/// The ratio of the two is the platform's overhead (transform sync, trigger queries, reports).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PhysicsStepBench
{
    private const float Dt = 1f / 60f;
    private const int Stacks = 10;
    private const int BoxesPerStack = 3;
    private const int Movers = 10;
    private const float CircleRadius = 6f;
    private const float MoverSpeed = 2f;

    private readonly List<PlatformBody> platformMovers = [];
    private readonly List<Jitter2.Dynamics.RigidBody> bareMovers = [];
    private readonly List<PlatformBody> platformBoxes = [];
    private readonly List<Counter> counters = [];
    private GameRuntime? runtime;
    private JitterPhysics? physics;
    private World? bare;
    /// <summary>
    /// Time comes from these counters and not from a clock, so a mover's path depends only on how
    /// many steps its side has run.
    /// </summary>
    private int platformSteps;
    private int bareSteps;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [new CodeSceneSource("bench", _ => { })],
            Physics = rt => physics = new JitterPhysics(rt),
        });
        runtime.Boot();
        BuildPlatformScene(runtime);
        bare = BuildBareWorld();
        // 600 steps are 10 s: a mover covers 20 units of arc, and neighbouring zones lie about 3.8
        // apart, so it passes several of them.
        for (int i = 0; i < 600; i++)
        {
            PlatformStep();
            BareJitterStep();
        }

        // The scene must be what it claims: stacks asleep, movers crossing trigger volumes.
        int reports = counters.Sum(c => c.Count);
        int awake = platformBoxes.Count(b => !b.IsSleeping);
        if (reports == 0 || awake > 0)
        {
            throw new InvalidOperationException($"Unsettled bench scene: {reports} trigger reports, {awake} boxes awake");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        physics?.Dispose();
        bare?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep()
    {
        float t = bareSteps++ * Dt;
        for (int i = 0; i < bareMovers.Count; i++)
        {
            bareMovers[i].Velocity = CircleVelocity(i, t);
        }

        // False keeps the step on the calling thread.
        bare!.Step(Dt, false);
    }

    [Benchmark]
    public void PlatformStep()
    {
        float t = platformSteps++ * Dt;
        for (int i = 0; i < platformMovers.Count; i++)
        {
            platformMovers[i].Velocity = CircleVelocity(i, t);
        }

        physics!.Step(Dt);
    }

    /// <summary>
    /// Integer division splits the stacks into two rows of five: stack 7, level 2 gives (0, 2.5,
    /// 1). Level 0 sits at 0.5 because the ground's top is at 0.
    /// </summary>
    private static Vector3 StackPosition(int stack, int level) =>
        new((stack % 5) * 2f - 4f, 0.5f + level * 1.0f, (stack / 5) * 2f - 1f);

    private static Vector3 MoverStart(int i)
    {
        // The height of 5 keeps the movers clear of the stacks, whose highest box is centred at
        // 2.5.
        float a = i * MathF.Tau / Movers;
        return new Vector3(MathF.Cos(a) * CircleRadius, 5f, MathF.Sin(a) * CircleRadius);
    }

    private static Vector3 CircleVelocity(int i, float t)
    {
        // Speed over radius is the angular speed, 1/3 radian per second, so a lap takes about 19
        // s. The vector is the circle's tangent: mover 0 starts at (6, 5, 0) with velocity (0, 0,
        // 2).
        float a = i * MathF.Tau / Movers + t * MoverSpeed / CircleRadius;
        return new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * MoverSpeed;
    }

    private void BuildPlatformScene(GameRuntime rt)
    {
        var ground = rt.CreateObject("ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        for (int s = 0; s < Stacks; s++)
        {
            for (int level = 0; level < BoxesPerStack; level++)
            {
                var box = rt.CreateObject($"box{s}.{level}");
                box.Transform.Position = StackPosition(s, level);
                box.AddComponent<BoxCollider>();
                platformBoxes.Add(box.AddComponent<PlatformBody>());
            }
        }

        for (int i = 0; i < Movers; i++)
        {
            var mover = rt.CreateObject($"mover{i}");
            mover.Transform.Position = MoverStart(i);
            mover.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = mover.AddComponent<PlatformBody>();
            body.IsKinematic = true;
            platformMovers.Add(body);

            var zone = rt.CreateObject($"zone{i}");
            // Each zone is centred on its mover's start, so the mover begins inside it and later
            // enters the zones ahead.
            zone.Transform.Position = MoverStart(i);
            var volume = zone.AddComponent<BoxCollider>();
            volume.Size = new Vector3(1f);
            volume.IsTrigger = true;
            counters.Add(zone.AddComponent<Counter>());
        }
    }

    private World BuildBareWorld()
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.AddShape(new BoxShape(30f, 1f, 30f));
        ground.MotionType = MotionType.Static;
        for (int s = 0; s < Stacks; s++)
        {
            for (int level = 0; level < BoxesPerStack; level++)
            {
                var box = world.CreateRigidBody();
                box.Position = StackPosition(s, level);
                box.AddShape(new BoxShape(1f));
            }
        }

        // Only the movers are copied here; the zones exist on the platform's side alone, so
        // trigger work counts towards the measured difference.
        for (int i = 0; i < Movers; i++)
        {
            var mover = world.CreateRigidBody();
            mover.Position = MoverStart(i);
            mover.AddShape(new SphereShape(0.3f));
            mover.MotionType = MotionType.Kinematic;
            bareMovers.Add(mover);
        }

        return world;
    }

    /// <summary>Counts trigger reports, so the platform's delivery path runs as it would in the game.</summary>
    private sealed class Counter : Component
    {
        public int Count { get; private set; }

        /// <summary>
        /// Entering and leaving both count, so one full crossing adds two; Setup only needs the sum
        /// to be above zero.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerExit(Collider other) => Count++;
    }
}
