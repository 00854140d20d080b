using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Hand;
using Lightfinger.Hosting;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// One frame of 8 humanoids (the game's rig) each playing the officer's controller, walking and cross-fading
/// between walk and idle every few seconds, with an <see cref="AnimatorIKController"/> holding a tray in both
/// hands (two limb goals solved every frame). No physics, no drawing: the animation pass and the frame loop.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class AnimationBench
{
    private const int Characters = 8;

    private readonly List<Animator> animators = [];
    private GameRuntime runtime = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var library = new ContentLibrary(new DirectoryContentFiles(Path.Combine(AppContext.BaseDirectory, "content")), GameComponentTypes.Registry);
        var humanoid = library.LoadTemplate("templates/characters/humanoid");
        var controller = library.LoadAnimation("animations/officer").Asset as AnimatorController
            ?? throw new InvalidOperationException("the officer's controller does not load");
        if (!humanoid.IsValid)
        {
            throw new InvalidOperationException(string.Join("\n", humanoid.Errors));
        }

        runtime = new GameRuntime(new GameRuntimeOptions { Scenes = [new CodeSceneSource("bench", _ => { })] });
        runtime.Boot();
        for (var i = 0; i < Characters; i++)
        {
            var character = runtime.Instantiate(humanoid.Root!);
            character.Transform.Position = new Vector3((i % 4) * 2f, 0f, (i / 4) * 2f);
            var animator = character.GetComponent<Animator>()!;
            animator.Controller = controller;
            animators.Add(animator);
            var tray = runtime.CreateObject("Tray " + i).Transform;
            tray.SetParent(character.Transform, worldPositionStays: false);
            tray.LocalPosition = new Vector3(0f, 1.2f, 0.45f);
            var ik = character.AddComponent<AnimatorIKController>();
            ik.ikTargets =
            [
                new AnimatorIKController.IKTarget { ikType = AnimatorIKController.IKTargetType.LeftHand, targetTransform = Point(tray, -0.2f) },
                new AnimatorIKController.IKTarget { ikType = AnimatorIKController.IKTargetType.RightHand, targetTransform = Point(tray, 0.2f) },
            ];
        }

        // The scene must be what it claims: characters whose legs walk and whose hands are held by their goals.
        var leg = animators[0].Transform.Find("Hips/LeftUpperLeg")!;
        var moving = 0;
        for (var i = 0; i < 600; i++)
        {
            var before = leg.LocalRotation;
            Frame();
            moving += leg.LocalRotation == before ? 0 : 1;
        }

        if (animators.Any(a => a.GetGoalWeight(LimbGoal.LeftHand) < 1f) || moving < 150)
        {
            throw new InvalidOperationException("the characters are not animated, or their limb goals are not set");
        }
    }

    [Benchmark]
    public void Frame()
    {
        // Every 3 s each character switches between walking and standing: transitions and cross-fades.
        if (frame++ % 180 == 0)
        {
            var walk = frame / 180 % 2 == 0;
            for (var i = 0; i < animators.Count; i++)
            {
                animators[i].SetTrigger(walk ? "Walk" : "IdleWall");
            }
        }

        runtime.Frame(1f / 60f);
    }

    private Transform Point(Transform parent, float x)
    {
        var t = runtime.CreateObject("Grip").Transform;
        t.SetParent(parent, worldPositionStays: false);
        t.LocalPosition = new Vector3(x, 0f, 0f);
        return t;
    }
}
