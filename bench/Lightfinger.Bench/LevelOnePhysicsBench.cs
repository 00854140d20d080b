using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using JitterBody = Jitter2.Dynamics.RigidBody;
using PlatformBody = Lightfinger.Platform.Physics.RigidBody;

namespace Lightfinger.Bench;

/// <summary>
/// One fixed step of level 1's own bodies in play (level, hand rig, officer, items, their trigger volumes), with the
/// hand's target swept back and forth towards the key (never onto it) so it keeps crossing trigger volumes: on the
/// platform's physics (transform sync, trigger queries, reports delivered to the game's components) and on a bare
/// Jitter world holding copies of the same bodies and shapes, with the same layer filter and the same trigger
/// queries after each step. The rig is frozen (kinematic) as between two drags, so joints play no part on either side.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class LevelOnePhysicsBench
{
    private const float SweepSeconds = 2f;

    private readonly List<RigidBodyShape> bareTriggers = [];
    private readonly List<IDynamicTreeProxy> bareHits = [];
    private GameRuntime _runtime = null!;
    private JitterPhysics _physics = null!;
    private PlatformBody _target = null!;
    private World _bare = null!;
    private JitterBody _bareTarget = null!;
    private Vector3 _sweep;
    private float _dt;
    private int _platformSteps;
    private int _bareSteps;

    /// <summary>Trigger overlaps the bare side found, so its queries cannot be skipped as dead code.</summary>
    public int BareOverlaps { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var build = ShippedGame.Load();
        _runtime = ShippedGame.Boot(build, NoInput.Instance);
        _dt = build.Project.Physics.FixedDeltaTime;
        for (int i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }

        GameManager.instance!.StartGame();
        _runtime.Frame(1f / 60f);
        _physics = (JitterPhysics)_runtime.Physics!;
        var hand = MovingHandController.instance!;
        _target = hand.movingTargetTransform!.GameObject.GetComponent<PlatformBody>()!;
        _target.IsKinematic = true;
        var key = _runtime.Scenes.FindActive<KeyInteractableObject>()!;
        var toKey = key.Transform.Position - _target.Transform.Position;
        _sweep = new Vector3(toKey.X, 0f, toKey.Z) * 0.6f / SweepSeconds;
        _physics.Step(_dt);
        _bare = CopyWorld(_physics.Scene, out _bareTarget);

        // The scene must be what it claims: the level's bodies on both sides, trigger volumes crossed, play going on.
        for (int i = 0; i < 600; i++)
        {
            PlatformStep();
            BareJitterStep();
        }

        int sourceBodies = _physics.Scene.World.RigidBodies.Count(b => b.Tag is PhysicsBody { Shapes.Count: > 0 });
        if (_bare.RigidBodies.Count != sourceBodies + 1 || bareTriggers.Count == 0 || BareOverlaps == 0 || GameManager.instance!.gameState != GameState.Started)
        {
            throw new InvalidOperationException(
                $"The bench would not measure level 1 in play: {_bare.RigidBodies.Count} bodies of {sourceBodies}, {bareTriggers.Count} triggers, {BareOverlaps} overlaps, game state {GameManager.instance!.gameState}");
        }

        Console.WriteLine($"// level 1: {sourceBodies} bodies with {_physics.Scene.World.RigidBodies.Sum(b => b.Shapes.Count)} shapes, {bareTriggers.Count} of them trigger volumes");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _runtime.Quit();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterStep()
    {
        _bareTarget.Velocity = ToJitter(SweepVelocity(_bareSteps++));
        _bare.Step(_dt, false);
        foreach (var trigger in bareTriggers)
        {
            bareHits.Clear();
            _bare.DynamicTree.Query(bareHits, trigger.WorldBoundingBox);
            foreach (var proxy in bareHits)
            {
                if (proxy is RigidBodyShape other && other != trigger && other.RigidBody != trigger.RigidBody
                    && NarrowPhase.Overlap(trigger, other, trigger.RigidBody.Orientation, other.RigidBody.Orientation, trigger.RigidBody.Position, other.RigidBody.Position))
                {
                    BareOverlaps++;
                }
            }
        }
    }

    [Benchmark]
    public void PlatformStep()
    {
        _runtime.MakeCurrent();
        _target.Velocity = SweepVelocity(_platformSteps++);
        _physics.Step(_dt);
    }

    private static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    private Vector3 SweepVelocity(int step) => ((int)(step * _dt / SweepSeconds) % 2 == 0) ? _sweep : -_sweep;

    private World CopyWorld(PhysicsScene scene, out JitterBody target)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = scene.World.Gravity,
            SubstepCount = scene.World.SubstepCount,
            SolverIterations = scene.World.SolverIterations,
        };
        var filter = new BareFilter(scene);
        world.BroadPhaseFilter = filter;
        target = null!;
        foreach (var source in scene.World.RigidBodies)
        {
            if (source.Tag is not PhysicsBody from || from.Shapes.Count == 0)
            {
                continue;
            }

            var copy = world.CreateRigidBody();
            copy.Position = source.Position;
            copy.Orientation = source.Orientation;
            foreach (var shape in from.Shapes)
            {
                var g = shape.Geometry;
                var clone = new TransformedShape(g.CreatePrimitive(), g.Offset, g.Transformation());
                copy.AddShape(clone, MassInertiaUpdateMode.Preserve);
                filter.Layers[clone] = (shape.Layer, shape.IsTrigger);
                if (shape.IsTrigger)
                {
                    bareTriggers.Add(clone);
                }
            }

            copy.MotionType = source.MotionType;
            if (source.MotionType == MotionType.Dynamic)
            {
                copy.SetMassInertia(source.InverseInertia, 1f / source.Mass, setAsInverse: true);
            }

            copy.AffectedByGravity = source.AffectedByGravity;
            copy.Damping = source.Damping;
            copy.Friction = source.Friction;
            copy.Restitution = source.Restitution;
            if (from.Owner == _target)
            {
                target = copy;
            }
        }

        return target is null ? throw new InvalidOperationException("the hand's target has no body") : world;
    }

    /// <summary>The platform's rule, on the copies: triggers never make contacts; solid shapes collide as their layers allow.</summary>
    private sealed class BareFilter(PhysicsScene scene) : IBroadPhaseFilter
    {
        public Dictionary<IDynamicTreeProxy, (int Layer, bool IsTrigger)> Layers { get; } = [];

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = Layers[proxyA];
            var b = Layers[proxyB];
            return !a.IsTrigger && !b.IsTrigger && scene.LayersCollide(a.Layer, b.Layer);
        }
    }
}
