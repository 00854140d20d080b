using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Services;

namespace Lightfinger.Platform.Runtime;

/// <summary>Everything a runtime is made from. The host fills it from the command line and the content.</summary>
public sealed class GameRuntimeOptions
{
    /// <summary>The scenes by build index; index 0 opens at boot.</summary>
    public required IReadOnlyList<ISceneSource> Scenes { get; init; }

    public ILog Log { get; init; } = new NullLog();

    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();

    public IAnalytics Analytics { get; init; } = new NullAnalytics();

    public ISocialSdk Social { get; init; } = new NullSocialSdk();

    public IInputSource Input { get; init; } = NoInput.Instance;

    /// <summary>The synthesised sounds by name; none by default (every name then plays silently).</summary>
    public SoundBank Sounds { get; init; } = new();

    /// <summary>Where sounds go: by default a <see cref="SoundRecorder"/>, so tests can read what was played.</summary>
    public IAudioOutput AudioOutput { get; init; } = new SoundRecorder();

    /// <summary>Creates the physics engine for the runtime; none by default.</summary>
    public Func<GameRuntime, IPhysicsSimulation>? Physics { get; init; }

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    public int Seed { get; init; }

    /// <summary>The fixed physics step in seconds.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>
    /// Longest frame the clock accepts; longer frames are clamped so a stall never snowballs. The clamp is never longer
    /// than <see cref="MaxStepsPerFrame"/> fixed steps, so every clamped second is simulated.
    /// </summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    /// <summary>Most physics steps run in one frame; with the fixed step it bounds the frame time the clock takes.</summary>
    public int MaxStepsPerFrame { get; init; } = 5;
}
