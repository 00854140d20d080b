using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Audio.Synthesis;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Platform.Text;

namespace Lightfinger.Hosting;

/// <summary>Builds the runtime and its services from the host's options.</summary>
internal sealed class RuntimeFactory : IDisposable
{
    private readonly List<IDisposable> _owned = new();
    private Task<PreparedContent>? _prepared;

    /// <summary>M and the sound preferences of the runtime made last; null before.</summary>
    public MuteKey? Mute { get; private set; }

    /// <summary>The recording the runtime's sounds go to when no device output was given (headless runs).</summary>
    public SoundRecorder? Recorder { get; private set; }

    /// <summary>
    /// Starts reading the content and rendering the sounds on other threads, so a window can open meanwhile;
    /// <see cref="Create"/> waits for them (and starts them itself when this was not called).
    /// </summary>
    public void Prepare(HostOptions options) => _prepared ??= Task.Run(() => PreparedContent.Load(options.ContentDir));

    /// <summary>
    /// Creates the runtime, or returns null with an error already printed. <paramref name="routeInput"/>
    /// picks the input the game reads (the window's, or a script); null means no window.
    /// <paramref name="audioOutput"/> opens the sound device; null records the sounds instead.
    /// <paramref name="device"/> is the window's own mouse and keys, played when no script replaces them.
    /// </summary>
    public GameRuntime? Create(HostOptions options, int screenWidth, int screenHeight, Func<IInputSource?, IInputSource>? routeInput,
        Func<ILog, IAudioOutput>? audioOutput = null, IInputSource? device = null)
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

        ScriptedInputSource? scripted = null;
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

            scripted = new ScriptedInputSource(script.Events, script.Screen);
        }

        IInputSource? source = (IInputSource?)scripted ?? device;
        ScriptedInputRecorder? recorder = null;
        if (options.RecordFile is not null)
        {
            if (OpenRecording(options.RecordFile, source ?? NoInput.Instance, screenWidth, screenHeight, log) is not { } opened)
            {
                return null;
            }

            source = recorder = opened;
        }

        // Without a window the runtime's UI and pause panel still take the presses, so scripted input can tap them.
        IInputSource input = routeInput is not null ? routeInput(source) : source ?? NoInput.Instance;

        Prepare(options);
        var prepared = _prepared!.GetAwaiter().GetResult();
        _prepared = null;
        if (prepared is not { Content: { } content, Files: { } files })
        {
            return null;
        }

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

        var refused = new List<ContentError>();
        var sounds = SoundLibrary.ForPlay(prepared.Sounds, prepared.SoundErrors, log, refused);
        foreach (var e in SoundLibrary.Missing(files, GameSounds.Names))
        {
            log.Write(LogLevel.Error, "missing from play: " + e);
        }

        if (refused.Count > 0)
        {
            foreach (var e in refused)
            {
                Console.Error.WriteLine(e);
            }

            return null;
        }
        IAudioOutput output;
        if (audioOutput is not null)
        {
            output = audioOutput(log);
        }
        else
        {
            Recorder = new SoundRecorder();
            output = Recorder;
        }

        if (output is IDisposable soundDevice)
        {
            _owned.Add(soundDevice);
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
            Sounds = sounds,
            AudioOutput = output,
        });
        if (scripted is not null)
        {
            scripted.Screen = runtime.Screen;
        }

        if (recorder is not null)
        {
            recorder.Screen = runtime.Screen;
        }

        var preferences = AudioPreferences.Load(dataDir, log);
        if (options.Mute && !preferences.Muted)
        {
            preferences.Muted = true;
            preferences.Save();
        }

        Mute = new MuteKey(preferences);
        Mute.Apply(runtime);
        return runtime;
    }

    private ScriptedInputRecorder? OpenRecording(string path, IInputSource source, int screenWidth, int screenHeight, ILog log)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            var recorder = new ScriptedInputRecorder(source, ScriptedInputRecorder.Create(path), new ScriptScreen(screenWidth, screenHeight), log);
            _owned.Add(recorder);
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"lightfinger: cannot write the recording to {OutsideText.Clip(path, 1024)}: {e.Message}");
            return null;
        }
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
