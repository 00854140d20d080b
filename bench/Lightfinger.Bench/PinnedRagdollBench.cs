using BenchmarkDotNet.Attributes;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// What a ragdoll costs while it only follows: one frame of the game's humanoid walking on the officer's controller
/// on a floor, with a pinned ragdoll (its 11 kinematic bodies driven onto the walk every step) and without one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PinnedRagdollBench
{
    private GameRuntime withRagdoll = null!;
    private GameRuntime without = null!;
    private JitterPhysics? physicsWith;
    private JitterPhysics? physicsWithout;

    [GlobalSetup]
    public void Setup()
    {
        (withRagdoll, physicsWith) = Build(ragdoll: true);
        (without, physicsWithout) = Build(ragdoll: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        physicsWith?.Dispose();
        physicsWithout?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRagdoll() => without.Frame(1f / 60f);

    [Benchmark]
    public void FrameWithPinnedRagdoll() => withRagdoll.Frame(1f / 60f);

    private static (GameRuntime, JitterPhysics) Build(bool ragdoll)
    {
        var library = HumanoidStage.Library();
        var controller = library.LoadAnimation("animations/officer").Asset as AnimatorController
            ?? throw new InvalidOperationException("the officer's controller does not load");
        var (runtime, physics, character) = HumanoidStage.Build(library);
        var animator = character.GetComponent<Animator>()!;
        animator.Controller = controller;
        animator.SetTrigger("Walk");
        var body = ragdoll ? character.AddComponent<Ragdoll>() : null;
        for (var i = 0; i < 300; i++)
        {
            runtime.Frame(1f / 60f);
        }

        if (body is { IsBuilt: false } || animator.CurrentState != "Walk")
        {
            throw new InvalidOperationException("the walking character or its ragdoll is not what the bench claims");
        }

        return (runtime, physics);
    }
}
