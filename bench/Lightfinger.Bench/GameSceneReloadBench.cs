using Lightfinger.Hosting;
using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// The game scene from the shipped content: one reload (next/replay: the scene with its level, hand,
/// interface and effect pools rebuilt), one steady frame of the menu, and one frame of play with the
/// finger dragging the hand back and forth (input, physics step, items, camera).
/// </summary>
[MemoryDiagnoser]
public class GameSceneReloadBench
{
    private readonly Wiggle _finger = new();
    private GameRuntime _runtime = null!;
    private GameRuntime _playing = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content");
        var build = ContentBuild.Load(new ContentLibrary(new DirectoryContentFiles(dir), GameComponentTypes.Registry));
        if (!build.IsValid)
        {
            throw new InvalidOperationException(string.Join("\n", build.Errors));
        }

        _runtime = Boot(build, NoInput.Instance);
        _playing = Boot(build, _finger);
        GameManager.instance!.StartGame();
        var target = Lightfinger.Game.Hand.MovingHandController.instance!.movingTargetTransform!;
        var start = target.Position;
        for (int i = 0; i < 240; i++)
        {
            _playing.Frame(1f / 60f);
        }

        if (System.Numerics.Vector3.Distance(start, target.Position) < 0.5f)
        {
            throw new InvalidOperationException("The hand did not move: the play frame would measure an idle scene");
        }
    }

    [Benchmark]
    public void PlayFrame() => _playing.Frame(1f / 60f);

    [Benchmark]
    public void ReloadGameScene()
    {
        _runtime.MakeCurrent();
        GameManager.instance!.PlayNextLevel();
        _runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void SteadyMenuFrame() => _runtime.Frame(1f / 60f);

    private static GameRuntime Boot(ContentBuild build, IInputSource input)
    {
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = build.Scenes,
            Input = input,
            Physics = rt => new JitterPhysics(rt, build.Project.Physics),
        });
        runtime.Boot();
        for (int i = 0; i < 120; i++)
        {
            runtime.Frame(1f / 60f);
        }

        return runtime;
    }

    /// <summary>A finger moved left and right across the screen, a few pixels a frame.</summary>
    private sealed class Wiggle : IInputSource
    {
        private int _frames;

        public void Sample(int frame, InputState state)
        {
            // Lift and press again every four seconds, so a press always lands after play started.
            _frames++;
            state.Pointer.Released = _frames % 240 == 0;
            state.Pointer.Pressed = _frames % 240 == 1;
            state.Pointer.Held = !state.Pointer.Released;
            float phase = (_frames % 240) / 240f;
            state.Pointer.Position = new System.Numerics.Vector2(300f + (480f * MathF.Abs((phase * 2f) - 1f)), 900f);
        }
    }
}
