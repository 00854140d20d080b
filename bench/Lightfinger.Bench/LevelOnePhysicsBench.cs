using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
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
        // Level 1 is no longer the first of the campaign: the saved index picks it.
        var settings = new MemorySettingsStore();
        settings.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, OfficerLevelFrameBench.LevelIndex(build, "Prison corridor"));
        _runtime = ShippedGame.Boot(build, NoInput.Instance, settings: settings);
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
        BareOverlaps += BareWorld.QueryTriggers(_bare, bareTriggers, bareHits);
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

    /// <summary>A bare world of copies of the scene's bodies (the hand's target's copy given out), as <see cref="BareWorld"/> copies them.</summary>
    private World CopyWorld(PhysicsScene scene, out JitterBody target)
    {
        var world = BareWorld.NewWorld(scene, out var filter);
        target = null!;
        foreach (var source in scene.World.RigidBodies)
        {
            if (source.Tag is not PhysicsBody from || from.Shapes.Count == 0)
            {
                continue;
            }

            var copy = BareWorld.CopyBody(world, source, from, filter, bareTriggers);
            if (from.Owner == _target)
            {
                target = copy;
            }
        }

        return target is null ? throw new InvalidOperationException("the hand's target has no body") : world;
    }
}
