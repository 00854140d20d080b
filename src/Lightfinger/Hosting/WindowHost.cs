/*
 * Runs one windowed session, from preparing the content to the process exit code. The window opens
 * before the runtime is created, because the runtime takes its input from the open host; the
 * callbacks are then hung on the host before the runtime is attached, booted and run. Failing to
 * get a window or a runtime ends the session early with the usage code.
 */
using Lightfinger.Desktop;
using Lightfinger.Hosting.Watch;
using Lightfinger.Platform.Content;

namespace Lightfinger.Hosting;

/// <summary>Runs the game in a resizable desktop window at the window's own frame rate.</summary>
internal static class WindowHost
{
    public static int Run(HostOptions options)
    {
        using var signals = new QuitSignals();
        var size = options.Screen ?? (540, 960);
        using var factory = new RuntimeFactory();

        // The content loads and the sounds render while the window opens.
        factory.Prepare(options);
        var dataDir = new Platform.Services.DataDirectory(options.DataDir);
        using var host = DesktopHost.Open(
            new DesktopHostOptions
            {
                Width = size.Width,
                Height = size.Height,
                ScreenshotDirectory = dataDir.Path,
                CacheDirectory = dataDir.Path,
                ScreenshotOnClose = options.ScreenshotFile,
                DebugPhysics = options.DebugPhysics,
                TargetFps = options.Uncapped ? 0 : 60,

                // A script is written frame by frame: play or record it on the same fixed clock as headless runs.
                FixedFrameSeconds = options.FixedClock ? HeadlessHost.FrameSeconds : null,
            },
            Console.Error);
        if (host is null)
        {
            return ExitCodes.Usage;
        }

        var runtime = factory.Create(options, size.Width, size.Height, host.CreateInput, RaylibAudioOutput.Open, host.MouseAndKeys);
        if (runtime is null)
        {
            return ExitCodes.Usage;
        }

        using var watch = options.Watch ? new ContentWatch(options.ContentDir ?? ContentValidator.DefaultDirectory, GameComponentTypes.Registry, runtime.Log) : null;
        if (watch is not null)
        {
            // Runs between frames, so a level is not swapped in the middle of one. The banner is
            // copied each time, so its null after a change that loads also clears the message.
            host.BetweenFrames = rt =>
            {
                watch.AfterFrame(rt);
                host.ContentError.Message = watch.Banner;
            };
        }

        host.StopRequested = () => signals.Received;
        host.MuteToggle = factory.Mute is { } mute ? mute.AfterFrame : null;

        host.Attach(runtime);
        if (options.Stats)
        {
            host.Stats.CountLoadsOf(runtime.Scenes);
        }

        signals.LoopStarting();
        runtime.Boot();
        // An explicit 0 boots the game and skips the loop. It is kept out here because Run is
        // passed 0 when no frame count was given.
        if (options.Frames is not 0)
        {
            host.Run(runtime, options.Frames ?? 0);
        }

        var code = HeadlessHost.Finish(runtime, options, options.Stats ? host.Stats : null);
        // The screenshot call comes first, whatever the code is, but its failure only replaces Ok:
        // an earlier failure keeps its own code.
        return host.Window.WriteCloseScreenshot() || code != ExitCodes.Ok ? code : ExitCodes.OutputFailed;
    }
}
