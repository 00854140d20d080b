using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// The game scene from the shipped content: one reload (next/replay: the scene with its level, hand,
/// interface and effect pools rebuilt) and one steady frame of the menu.
/// </summary>
[MemoryDiagnoser]
public class GameSceneReloadBench
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "content");
        var build = ContentBuild.Load(new ContentLibrary(new DirectoryContentFiles(dir)));
        if (!build.IsValid)
        {
            throw new InvalidOperationException(string.Join("\n", build.Errors));
        }

        _runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = build.Scenes,
            Physics = rt => new JitterPhysics(rt, build.Project.Physics),
        });
        _runtime.Boot();
        for (int i = 0; i < 120; i++)
        {
            _runtime.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void ReloadGameScene()
    {
        GameManager.instance!.PlayNextLevel();
        _runtime.Frame(1f / 60f);
    }

    [Benchmark]
    public void SteadyMenuFrame() => _runtime.Frame(1f / 60f);
}
