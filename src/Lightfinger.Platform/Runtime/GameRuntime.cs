using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Services;
using Lightfinger.Platform.UI;

namespace Lightfinger.Platform.Runtime;

/// <summary>
/// One running game: its clock, input, screen, randomness, services, scenes, routines and physics.
/// Components reach all of these through <see cref="Component.Runtime"/>; nothing is process-wide, so
/// several runtimes can live in one process. Each <see cref="Frame"/> runs, in order:
/// <list type="number">
/// <item>input sampled from the input source (scripts count these frames, paused ones included);</item>
/// <item>the pause panel (<see cref="Pause"/>): Escape opens or closes it, a tap on it resumes or quits; while it is
/// open the frame ends here, the game's clock and every callback held;</item>
/// <item>the game clock advances;</item>
/// <item>the UI's pointer (<see cref="Ui"/>): a press on a button or slider is captured, and a release on the button
/// that took it clicks it, so click listeners run here;</item>
/// <item>first-frame callbacks of newly enabled components;</item>
/// <item>0 to <see cref="GameRuntimeOptions.MaxStepsPerFrame"/> fixed physics steps (an accumulator
/// of the frame time, clamped to what that many steps cover, so physics never falls behind the game's clock), each: every <see cref="Component.OnPhysicsStep"/>, then the physics engine's
/// step with its trigger and contact reports; then first-frame callbacks again;</item>
/// <item>every <see cref="Component.OnUpdate"/>;</item>
/// <item>due delayed calls, then routines, in the order they were started; then first-frame callbacks;</item>
/// <item>the animation pass: animators, their events and inverse kinematics, two-bone constraints (the
/// order is stated on <see cref="Animation.Animator"/>); then first-frame callbacks;</item>
/// <item>every <see cref="Component.OnLateUpdate"/>;</item>
/// <item>the sounds: one-shots that are over end, positioned ones follow the camera;</item>
/// <item>end of frame: objects destroyed during the frame are removed, a due scene load replaces the
/// loaded scenes, and the settings changed during the frame are written together
/// (<see cref="ISettingsStore.Flush"/>).</item>
/// </list>
/// The host draws after <see cref="Frame"/> returns. Main thread only.
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic]
    private static GameRuntime? t_current;

    private readonly InputState _input = new();
    private readonly IInputSource _inputSource;
    private readonly float _maxFrameTime;
    private readonly int _maxSteps;
    private double _accumulator;
    private bool _inputFailing;
    private int _nextObjectId;
    private int _inputFrame;

    /// <summary>
    /// Builds the runtime (it does not become <see cref="Current"/> until it boots or runs); the physics factory of
    /// <paramref name="options"/> runs last, with the runtime otherwise complete. No scene is loaded until
    /// <see cref="Boot"/>.
    /// </summary>
    public GameRuntime(GameRuntimeOptions options)
    {
        Log = options.Log;
        Settings = options.Settings;
        Analytics = options.Analytics;
        Social = options.Social;
        Sound = new SoundSystem(this, options.Sounds, options.AudioOutput, Log);
        _inputSource = options.Input;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Random = new RandomSource(options.Seed);
        Time = new GameTime { FixedDeltaTime = options.FixedStep };
        _maxSteps = Math.Max(1, options.MaxStepsPerFrame);
        // One clock: a frame never covers more time than its physics steps can, so physics, routines, animation and
        // the hand keep together; below that frame rate the whole game slows alike instead of physics alone.
        _maxFrameTime = MathF.Min(options.MaxFrameTime, _maxSteps * options.FixedStep);
        Routines = new RoutineScheduler(Log);
        DelayedCalls = new DelayedCalls(Log);
        Lifecycle = new Lifecycle(this);
        Animation = new AnimationPass(this);
        Scenes = new SceneManager(this, options.Scenes);
        Physics = options.Physics?.Invoke(this);
    }

    /// <summary>
    /// The runtime that last booted, ran a frame or quit on this thread. Only the game's static singletons and events
    /// read it, to keep their state per runtime; the platform never does (its services are passed in), and building a
    /// second runtime does not re-target it.
    /// </summary>
    public static GameRuntime? Current => t_current;

    /// <summary>The game clock, advanced at the start of each <see cref="Frame"/>.</summary>
    public GameTime Time { get; }

    /// <summary>This frame's input, sampled at the start of each <see cref="Frame"/>; read it, do not keep it.</summary>
    public InputState Input => _input;

    public ScreenInfo Screen { get; }

    public RandomSource Random { get; }

    public ILog Log { get; }

    public ISettingsStore Settings { get; }

    public IAnalytics Analytics { get; }

    public ISocialSdk Social { get; }

    /// <summary>The game's sounds: play, loop, stop.</summary>
    public IAudio Audio => Sound;

    /// <summary>The sound system behind <see cref="Audio"/>, with its bank and output (hosts and tests).</summary>
    public SoundSystem Sound { get; }

    public SceneManager Scenes { get; }

    /// <summary>All routines, component and global, stepped once per frame.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Pending <see cref="Component.Invoke"/> calls, run once per frame after the updates.</summary>
    public DelayedCalls DelayedCalls { get; }

    /// <summary>The physics plugged in through <see cref="GameRuntimeOptions.Physics"/>; null when none was.</summary>
    public IPhysicsSimulation? Physics { get; }

    /// <summary>The animators and constraints run between the updates and the late updates.</summary>
    public AnimationPass Animation { get; }

    /// <summary>Routes the pointer to the UI: captures presses on buttons and sliders, clicks buttons (a step of <see cref="Frame"/>).</summary>
    public UiPointerRouter Ui { get; } = new();

    /// <summary>Escape's pause panel, read from the frame's input (a step of <see cref="Frame"/>); the host draws it.</summary>
    public PausePanel Pause { get; } = new();

    /// <summary>The game's per-runtime static state.</summary>
    public RuntimeStatics Statics { get; } = new();

    /// <summary>True once <see cref="Quit"/> ran or <see cref="RequestQuit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once <see cref="Quit"/> ran its callbacks.</summary>
    public bool HasQuit { get; private set; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>Makes this runtime the thread's current one (for tests that drive several runtimes).</summary>
    public void MakeCurrent() => t_current = this;

    /// <summary>Opens the scene with build index 0 at once.</summary>
    public void Boot()
    {
        t_current = this;
        Scenes.LoadNow(0);
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> seconds (clamped to the maximum frame time).</summary>
    public void Frame(float frameSeconds)
    {
        t_current = this;
        _input.BeginFrame();
        SampleInput();
        if (Pause.Handle(this, _input))
        {
            return;
        }

        float dt = Math.Clamp(frameSeconds, 0f, _maxFrameTime);
        Time.DeltaTime = dt;
        Time.Time += dt;
        Time.FrameCount++;
        Routines.SetClock(Time.Time, Time.FrameCount);
        DelayedCalls.SetClock(Time.Time, Time.FrameCount);

        if (!Pause.TookPointer)
        {
            Ui.Route(this, _input);
        }

        Lifecycle.RunFirstFrames();
        RunPhysicsSteps(dt);
        Lifecycle.RunFirstFrames();

        Run(Lifecycle.Update, static c => c.OnUpdate(), "OnUpdate");
        DelayedCalls.Run();
        Routines.Step();
        Lifecycle.RunFirstFrames();
        Animation.Run(dt);
        Lifecycle.RunFirstFrames();
        Run(Lifecycle.LateUpdate, static c => c.OnLateUpdate(), "OnLateUpdate");
        Sound.Update();

        Lifecycle.EndFrame();
        Scenes.EndFrame();
        Settings.Flush();
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs every quit callback once, then writes the settings they changed. The host calls it when the application ends.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        t_current = this;
        HasQuit = true;
        QuitRequested = true;
        Lifecycle.Quit();
        Settings.Flush();
    }

    /// <summary>Creates a root object in the active scene.</summary>
    public GameObject CreateObject(string name) => Scenes.ActiveScene.CreateObject(name);

    /// <summary>
    /// The template <paramref name="template"/> copies as: itself, or for a stand-in (<see cref="GameObject.IsStandIn"/>)
    /// the template it stands for, its file loaded and checked on the first call; null when that file is broken, its
    /// errors logged on the first call as left out of play.
    /// </summary>
    public GameObject? LoadTemplate(GameObject template)
    {
        if (!template.IsStandIn)
        {
            return template;
        }

        var (root, errors) = template.LoadStoodFor(out bool firstTime);
        if (firstTime)
        {
            foreach (var e in errors)
            {
                Log.Write(LogLevel.Error, "left out of play: " + e);
            }
        }

        return root;
    }

    /// <summary>
    /// Copies <paramref name="template"/> (a template or a live object) under <paramref name="parent"/>
    /// (or as a root of the active scene), keeping its authored local pose relative to the parent. The
    /// copy's components wake and are enabled before this returns.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var scene = parent?.GameObject.Scene ?? Scenes.ActiveScene;
        using (Lifecycle.BeginBuild())
        {
            return new TemplateCloner().Clone(LoadTemplate(template) ?? template, scene, parent);
        }
    }

    /// <summary>
    /// Copies several template roots into <paramref name="scene"/> as one batch: references between
    /// them point at the copies, and every copy wakes before any is enabled.
    /// </summary>
    public void InstantiateAll(IReadOnlyList<GameObject> templates, Scene scene)
    {
        using (Lifecycle.BeginBuild())
        {
            new TemplateCloner().CloneAll(templates, scene);
        }
    }

    /// <summary>Destroys an object and its children at the end of this frame.</summary>
    public void Destroy(GameObject gameObject) => Lifecycle.Destroy(gameObject);

    internal int NextObjectId() => ++_nextObjectId;

    private void RunPhysicsSteps(float dt)
    {
        float step = Time.FixedDeltaTime;
        _accumulator += dt;
        int steps = 0;
        while (_accumulator + 1e-9 >= step && steps < _maxSteps)
        {
            Run(Lifecycle.PhysicsStep, static c => c.OnPhysicsStep(), "OnPhysicsStep");
            try
            {
                Physics?.Step(step);
            }
            catch (Exception ex)
            {
                Log.Error($"Physics step failed: {ex}");
            }

            _accumulator -= step;
            steps++;
        }

        Time.PhysicsInterpolation = (float)Math.Clamp(_accumulator / step, 0, 1);
    }

    private void SampleInput()
    {
        try
        {
            _inputSource.Sample(++_inputFrame, _input);
            _inputFailing = false;
        }
        catch (Exception ex)
        {
            // One error per run of failures: a lost device would otherwise log every frame.
            if (!_inputFailing)
            {
                Log.Error($"Input sampling failed; the frame runs with what was sampled: {ex}");
            }

            _inputFailing = true;
        }
    }

    private void Run(CallbackList list, Action<Component> callback, string name)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is not null)
            {
                Lifecycle.Call(c, callback, name);
            }
        }
    }
}
