using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Hosting;

/// <summary>Runs the game without a window on a fixed 60 fps clock: the same inputs give the same run.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(HostOptions options)
    {
        var size = options.Screen ?? (1080, 1920);
        using var factory = new RuntimeFactory();
        var runtime = factory.Create(options, size.Width, size.Height, routeInput: null);
        if (runtime is null)
        {
            return ExitCodes.Usage;
        }

        bool interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            interrupted = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            runtime.Boot();
            for (int frame = 0; options.Frames is not int n || frame < n; frame++)
            {
                if (interrupted || runtime.QuitRequested)
                {
                    break;
                }

                runtime.Frame(FrameSeconds);
                factory.Mute?.AfterFrame(runtime);
            }

            Finish(runtime, options, factory.Recorder);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }

        return ExitCodes.Ok;
    }

    /// <summary>The end of every run: the quit step, then the dump if asked for (with the recorded sounds, when recorded).</summary>
    public static void Finish(GameRuntime runtime, HostOptions options, SoundRecorder? sounds = null)
    {
        runtime.Quit();
        if (options.DumpFile is not null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(options.DumpFile));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            SceneDump.Write(runtime, options.DumpFile, sounds);
        }
    }
}
