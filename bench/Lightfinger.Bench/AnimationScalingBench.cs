using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Bench;

/// <summary>
/// The animation pass alone (clips sampled, blended and written to the bones, events, limb goals), for 1, 4, 16 and 64
/// of the game's humanoids walking on the officer's controller: the cost per character (the time over the count)
/// should stay flat as the count grows. No physics, no game code.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class AnimationScalingBench
{
    private GameRuntime _runtime = null!;

    [Params(1, 4, 16, 64)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var library = HumanoidStage.Library();
        var humanoid = library.LoadTemplate("templates/characters/humanoid");
        var controller = library.LoadAnimation("animations/officer").Asset as AnimatorController
            ?? throw new InvalidOperationException("the officer's controller does not load");
        _runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("bench", _ => { })] });
        _runtime.Boot();
        for (var i = 0; i < Characters; i++)
        {
            var character = _runtime.Instantiate(humanoid.Root!);
            character.Transform.Position = new Vector3((i % 8) * 1.5f, 0f, (i / 8) * 1.5f);
            var animator = character.GetComponent<Animator>()!;
            animator.Controller = controller;
            animator.SetTrigger("Walk");
        }

        for (var i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }

        if (_runtime.Animation.AnimatorCount != Characters)
        {
            throw new InvalidOperationException($"{_runtime.Animation.AnimatorCount} animators for {Characters} characters");
        }
    }

    [Benchmark]
    public void AnimationPass() => _runtime.Animation.Run(1f / 60f);
}

/// <summary>
/// The park proposal's own animation pass in play (its characters on their own controllers, the man's pinned
/// ragdoll following his clip), timed alone; divided by the animator count printed at set-up, it is the cost per
/// character to hold beside <see cref="AnimationScalingBench"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class ProposalAnimationBench
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, LevelFrameBench.Levels().ToList().IndexOf("levels/level_proposal"));
        _runtime = ShippedGame.Boot(ShippedGame.Load(), NoInput.Instance, settings: settings);
        for (var i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }

        GameManager.instance!.StartGame();
        for (var i = 0; i < 300; i++)
        {
            _runtime.Frame(1f / 60f);
        }

        Console.WriteLine($"// the proposal in play: {_runtime.Animation.AnimatorCount} animators");
    }

    [Benchmark]
    public void AnimationPass()
    {
        _runtime.MakeCurrent();
        _runtime.Animation.Run(1f / 60f);
    }
}
