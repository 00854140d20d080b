using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Bench;

/// <summary>
/// The steady reload of the shipped game scene (next level or replay: the scene with its level, hand, interface and
/// effect pools rebuilt, and the frame after), once the process has reloaded it many times.
/// <see cref="FirstSceneReloadBench"/> times the first one a player meets.
/// </summary>
[MemoryDiagnoser]
public class SceneReloadBench
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup() => _runtime = SceneReload.Booted();

    [Benchmark]
    public void SteadyReload() => SceneReload.Reload(_runtime);
}

/// <summary>The first reload of the game scene in a fresh process (each run a new process, one reload each): code paths not yet compiled included.</summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstSceneReloadBench
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup() => _runtime = SceneReload.Booted();

    [Benchmark]
    public void FirstReload() => SceneReload.Reload(_runtime);
}

internal static class SceneReload
{
    /// <summary>The shipped game, booted and past its first two seconds of menu.</summary>
    public static GameRuntime Booted()
    {
        var runtime = ShippedGame.Boot(ShippedGame.Load(), NoInput.Instance);
        for (int i = 0; i < 120; i++)
        {
            runtime.Frame(1f / 60f);
        }

        return runtime;
    }

    public static void Reload(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        GameManager.instance!.PlayNextLevel();
        runtime.Frame(1f / 60f);
    }
}
