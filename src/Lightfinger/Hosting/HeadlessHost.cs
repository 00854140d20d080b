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
            }

            return Finish(runtime, options);
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    /// <summary>The end of every run: the quit step, then the dump if asked for. Returns the run's exit code.</summary>
    public static int Finish(GameRuntime runtime, HostOptions options)
    {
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

            SceneDump.Write(runtime, options.DumpFile);
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"lightfinger: cannot write the dump to {options.DumpFile}: {e.Message}");
            return ExitCodes.OutputFailed;
        }
    }
}
