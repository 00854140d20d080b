using BenchmarkDotNet.Attributes;
using Lightfinger.Game.Core;
using Lightfinger.Hosting;
using Lightfinger.Hosting.Proofs;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Bench;

/// <summary>
/// Every level of the campaign's list (read from the game scene, so a new level is benched at once), started and
/// left in play: the game's whole frame (game code, animation, physics, triggers), beside one step of a bare Jitter
/// world holding copies of the level's bodies, shapes and ragdoll joints that moves as the level moves
/// (<see cref="BareWorld"/>). The heaviest level is the one whose frame costs most; its ratio is what the platform
/// and the game add to the engine's own work. The level is left alone: one that ends by itself (the proposal, accepted
/// after 12 s) is timed mostly in its ending, with its characters and the cuffs; the state is printed at the end.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class LevelFrameBench
{
    private GameRuntime _runtime = null!;
    private JitterPhysics _physics = null!;
    private BareWorld _bare = null!;
    private float _dt;

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    public static IEnumerable<string> Levels()
    {
        var files = new DirectoryContentFiles(Path.Combine(AppContext.BaseDirectory, "content"));
        return CampaignLevels.Read(files, new ContentLibrary(files, GameComponentTypes.Registry).Project);
    }

    [GlobalSetup]
    public void Setup()
    {
        var build = ShippedGame.Load();
        var settings = new MemorySettingsStore();
        settings.SetInt(TextResources.KEY_GAME_LEVEL_INDEX, Levels().ToList().IndexOf(Level));
        _runtime = ShippedGame.Boot(build, NoInput.Instance, settings: settings);
        _dt = build.Project.Physics.FixedDeltaTime;
        Frames(120);
        GameManager.instance!.StartGame();
        Frames(240);
        _physics = (JitterPhysics)_runtime.Physics!;
        _bare = new BareWorld(_physics);
        Frames(60);
        if (GameManager.instance!.gameState != GameState.Started || _bare.Bodies == 0)
        {
            throw new InvalidOperationException($"{Level} would not be measured in play: game state {GameManager.instance!.gameState}, {_bare.Bodies} bodies");
        }

        Console.WriteLine($"// {Level}: {_bare.Bodies} bodies, {_bare.Joints} joints, {_bare.TriggerCount} trigger volumes, {_runtime.Animation.AnimatorCount} animators");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Level} at the end: {GameManager.instance?.gameState}");
        _bare.Dispose();
        _runtime.Quit();
    }

    [Benchmark(Baseline = true)]
    public void BareJitterFrame() => _bare.Step(_dt);

    [Benchmark]
    public void GameFrame()
    {
        _runtime.MakeCurrent();
        _runtime.Frame(1f / 60f);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameFrame();
            _bare?.Step(_dt);
        }
    }
}
