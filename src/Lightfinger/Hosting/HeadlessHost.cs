using Lightfinger.Diagnostics;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Runtime.Loop;

namespace Lightfinger.Hosting;

/// <summary>Runs the game without a window on a fixed 60 fps clock: the same inputs give the same run.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(HostOptions options)
    {
        using var signals = new QuitSignals();
        var size = options.Screen ?? (1080, 1920);
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(options, size.Width, size.Height, routeInput: null);
        if (runtime is null)
        {
            return ExitCodes.Usage;
        }

        var interrupt = new SignalInterrupt(signals);
        var stats = options.Stats ? new FrameStats() : null;
        stats?.CountLoadsOf(runtime.Scenes);
        signals.LoopStarting();
        runtime.Boot();
        interrupt.AfterFrame = factory.Mute is { } mute ? () => mute.AfterFrame(runtime) : null;
        new FrameLoop(runtime, FixedFrameClock.Sixty, interrupt, stats).Run(options.Frames);
        return Finish(runtime, options, stats, factory.Recorder);
    }

    /// <summary>The end of every run: the frame statistics if asked for, the quit step, then the dump if asked for (with the recorded sounds, when recorded). Returns the run's exit code.</summary>
    public static int Finish(GameRuntime runtime, HostOptions options, FrameStats? stats, SoundRecorder? sounds = null)
    {
        if (stats is not null)
        {
            stats.Stop();
            Console.WriteLine(stats.Summary());
        }

        runtime.Quit();
        if (options.DumpFile is null)
        {
            return ExitCodes.Ok;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.DumpFile));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            SceneDump.Write(runtime, options.DumpFile, sounds);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"lightfinger: cannot write the dump to {options.DumpFile}: {e.Message}");
            return ExitCodes.OutputFailed;
        }
    }

    /// <summary>A quit signal ends the loop after the current frame, so the quit step and the dump still run; M toggles the sound after each frame.</summary>
    private sealed class SignalInterrupt(QuitSignals signals) : IFrameHost
    {
        public Action? AfterFrame { get; set; }

        public bool ShouldStop => signals.Received;

        public bool IsPaused => false;

        public void BeginFrame()
        {
        }

        public void EndFrame() => AfterFrame?.Invoke();
    }
}
