using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Platform.UI;

namespace Lightfinger.Hosting;

/// <summary>Builds the runtime and its services from the host's options.</summary>
internal sealed class RuntimeFactory : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    /// <summary>
    /// Creates the runtime, or returns null with an error already printed. <paramref name="routeInput"/>
    /// wraps the input the game reads (the window's UI routing); null means no window.
    /// </summary>
    public GameRuntime? Create(HostOptions options, int screenWidth, int screenHeight, Func<IInputSource?, IInputSource>? routeInput)
    {
        var dataDir = new DataDirectory(options.DataDir);
        if (!dataDir.TryCreate(out string? error))
        {
            Console.Error.WriteLine($"lightfinger: cannot use the data folder {dataDir.Path}: {error}");
            return null;
        }

        var log = new Log(dataDir, TimeProvider.System);
        _owned.Add(log);
        var settings = new FileSettingsStore(dataDir, log);
        _owned.Add(settings);

        IInputSource? scripted = null;
        if (options.InputFile is not null)
        {
            var script = ScriptedInputFile.Load(options.InputFile);
            if (!script.Succeeded)
            {
                foreach (var e in script.Errors)
                {
                    Console.Error.WriteLine(e);
                }

                return null;
            }

            scripted = new ScriptedInputSource(script.Events);
        }

        // Without a window the UI still takes its presses, so scripted input can click buttons.
        IInputSource input = routeInput is not null ? routeInput(scripted) : new UiPointerRouter(scripted ?? NoInput.Instance);

        if (GameComponentTypes.TryGet() is not { } types)
        {
            return null;
        }

        var content = ContentBuild.Load(new ContentLibrary(new DirectoryContentFiles(options.ContentDir ?? ContentValidator.DefaultDirectory), types));
        if (!content.IsValid)
        {
            foreach (var e in content.Errors)
            {
                Console.Error.WriteLine(e);
            }

            return null;
        }

        foreach (var e in content.LeftOut)
        {
            log.Write(LogLevel.Error, "left out of play: " + e);
        }

        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = content.Scenes,
            Physics = rt =>
            {
                var physics = new JitterPhysics(rt, content.Project.Physics);
                _owned.Add(physics);
                return physics;
            },
            FixedStep = content.Project.Physics.FixedDeltaTime,
            MaxStepsPerFrame = content.Project.MaxStepsPerFrame,
            Log = log,
            Settings = settings,
            Analytics = new JsonlAnalytics(dataDir, TimeProvider.System, log),
            Social = new LocalSocialSdk(),
            Input = input,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            Seed = options.Seed,
        });
        return runtime;
    }

    public void Dispose()
    {
        foreach (var d in _owned)
        {
            d.Dispose();
        }

        _owned.Clear();
    }
}
