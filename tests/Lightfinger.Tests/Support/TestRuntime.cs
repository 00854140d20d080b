using System.Runtime.CompilerServices;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Runtime.Loop;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Support;

/// <summary>Builds headless runtimes for tests and drives them frame by frame at 60 fps.</summary>
internal static class TestRuntime
{
    public const float FrameSeconds = 1f / 60f;

    private static readonly ConditionalWeakTable<GameRuntime, FrameLoop> Loops = new();

    /// <summary>A runtime whose scenes are built by the given delegates (index 0 boots).</summary>
    public static GameRuntime Create(params Action<Scene>[] scenes) => Create(new RecordingLog(), scenes);

    public static GameRuntime Create(ILog log, params Action<Scene>[] scenes)
    {
        var sources = scenes.Select((s, i) => (ISceneSource)new CodeSceneSource($"scene{i}", s)).ToArray();
        var runtime = new GameRuntime(new GameRuntimeOptions { Scenes = sources, Log = log });
        runtime.Boot();
        return runtime;
    }

    /// <summary>The frame loop the hosts run, on the fixed 60 fps clock of headless runs.</summary>
    public static FrameLoop Loop(this GameRuntime runtime) =>
        Loops.GetValue(runtime, static rt => new FrameLoop(rt, FixedFrameClock.Sixty));

    /// <summary>Runs <paramref name="count"/> frames (fewer once the game asked to quit).</summary>
    public static void Frames(this GameRuntime runtime, int count) => runtime.Loop().Run(count);

    /// <summary>Runs frames until <paramref name="condition"/> holds, failing after <paramref name="maxFrames"/>.</summary>
    public static int FramesUntil(this GameRuntime runtime, Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return i;
            }

            runtime.Loop().RunFrame();
        }

        Assert.Fail($"Still waiting for {what} after {maxFrames} frames");
        return maxFrames;
    }
}

/// <summary>A log that keeps its lines for assertions.</summary>
internal sealed class RecordingLog : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public int Count(LogLevel level) => Lines.Count(l => l.Level == level);

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);
}
