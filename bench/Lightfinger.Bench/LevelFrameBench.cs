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

    /// <summary>
    /// The game's frame and the bare world's step in turn, block by block, in one process (the figure to trust on a
    /// busy machine): <c>levels [NAME ...] [--frames N] [--runs N]</c>, every level of the list when none is named.
    /// Prints each level's medians and their ratio, heaviest first, and what the timed frames allocated (this thread).
    /// </summary>
    public static int Interleaved(string[] args)
    {
        int frames = BareWindow.Option(args, "--frames", 40);
        int runs = BareWindow.Option(args, "--runs", 10);
        var named = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).Select(a => "levels/" + a).ToList();
        var rows = new List<(string Level, double Game, double Bare, double GameBytes, double BareBytes)>();
        foreach (var level in named.Count > 0 ? named : Levels())
        {
            // Warmed on a first start (the code optimised as a long game would have it), timed on a second one, from
            // 5 s into play for runs x frames frames: 400 by default, so the proposal is still in play at the end.
            // The runtime starts counting calls for its optimised compile only once no new code has been compiled for
            // a tenth of a second, and compiles on a background thread; a game start and its frames compile new code
            // all along, so without the pauses the timed frames ran mostly first-tier code (about half the samples of
            // a profile of the proposal's, against a fifth in optimised code).
            var warm = new LevelFrameBench { Level = level };
            warm.Setup();
            for (int pause = 0; pause < 4; pause++)
            {
                Time(warm.GameFrame, 100);
                Time(warm.BareJitterFrame, 100);
                Thread.Sleep(OptimiserPause);
            }

            Time(warm.GameFrame, 4000);
            Time(warm.BareJitterFrame, 4000);
            warm.Cleanup();
            var bench = new LevelFrameBench { Level = level };
            bench.Setup();
            Thread.Sleep(OptimiserPause);
            var game = new List<double>(runs);
            var bare = new List<double>(runs);
            long gameBytes = 0;
            long bareBytes = 0;
            // Made once: a method group made into a delegate at each call would be counted as the frame's.
            Action gameFrame = bench.GameFrame;
            Action bareStep = bench.BareJitterFrame;
            for (int r = 0; r < runs; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                game.Add(Time(gameFrame, frames));
                long between = GC.GetAllocatedBytesForCurrentThread();
                bare.Add(Time(bareStep, frames));
                gameBytes += between - before;
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - between;
            }

            bench.Cleanup();
            double count = (double)runs * frames;
            rows.Add((level, Median(game), Median(bare), gameBytes / count, bareBytes / count));
        }

        foreach (var (level, game, bare, gameBytes, bareBytes) in rows.OrderByDescending(r => r.Game))
        {
            Console.WriteLine(System.FormattableString.Invariant(
                $"{level}: game frame {game:0.0} us, bare Jitter step {bare:0.0} us, game / bare {game / bare:0.00}x, allocated {gameBytes:0.#} B a frame (bare {bareBytes:0.#} B)"));
        }

        return 0;
    }

    /// <summary>Long enough for the runtime to start counting calls and finish its optimised compiles.</summary>
    private static readonly TimeSpan OptimiserPause = TimeSpan.FromMilliseconds(250);

    private static double Time(Action frame, int count)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            frame();
        }

        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameFrame();
            _bare?.Step(_dt);
        }
    }
}
