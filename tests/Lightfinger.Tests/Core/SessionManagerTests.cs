/*
 * Checks the session manager from boot to quit: it leaves the boot scene after a delay, fits the
 * main camera to the screen shape, passes game results to analytics and stores a setting on quit.
 * Boot creates a runtime with two scenes, where index 0 holds the SessionManager and index 1 only
 * a camera. It hands back the recording analytics and the in-memory settings for inspection. Tests
 * that need the camera first run frames until the scene with index 1 is loaded.
 */
using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Core;

public sealed class SessionManagerTests
{
    private sealed class RecordingAnalytics : IAnalytics
    {
        public List<(ProgressionStatus, string, string, int)> Events { get; } = new();

        public bool Initialized { get; private set; }

        public void Initialize() => Initialized = true;

        /// <summary>
        /// The route is dropped, so the event comparisons in these tests do not cover it.
        /// </summary>
        public void Progression(ProgressionStatus status, string levelName, string subLevelName, int score, string? route = null) =>
            Events.Add((status, levelName, subLevelName, score));
    }

    private static (GameRuntime Runtime, RecordingAnalytics Analytics, MemorySettingsStore Settings) Boot(int width, int height, Action<SessionManager>? setup = null)
    {
        var analytics = new RecordingAnalytics();
        var settings = new MemorySettingsStore();
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = new ISceneSource[]
            {
                new CodeSceneSource("boot", s =>
                {
                    var session = s.CreateObject("SessionManager").AddComponent<SessionManager>();
                    // Runs while the scene is still being built, so the changed fields are in
                    // place before the component wakes.
                    setup?.Invoke(session);
                }),
                new CodeSceneSource("game", s => s.CreateObject("Main Camera").AddComponent<Camera>()),
            },
            Analytics = analytics,
            Settings = settings,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        runtime.Boot();
        return (runtime, analytics, settings);
    }

    /// <summary>
    /// The expected angle is 60 times the screen's height-to-width ratio divided by 16/9, kept
    /// between 60 and 65. For 1080 by 2000 the ratio is about 1.852, which gives 62.5 and needs no
    /// clamping.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)] // 9:16 exactly
    [InlineData(1536, 2048, 60f)] // computes 45, clamped up
    [InlineData(1080, 2340, 65f)] // computes 73.125, clamped down
    [InlineData(1080, 2160, 65f)] // 9:18 computes 67.5
    [InlineData(1080, 2000, 62.5f)] // inside the clamp
    public void GameSceneLoad_AdaptsTheMainCamerasFieldOfView(int width, int height, float expected)
    {
        var (runtime, analytics, _) = Boot(width, height);
        runtime.FramesUntil(() => runtime.Scenes.Loaded[0].BuildIndex == 1, 60, "the game scene");
        runtime.Frames(2);

        Assert.True(analytics.Initialized);
        Assert.True(runtime.Social.IsInitialized);
        Assert.Equal(expected, Camera.Main(runtime)!.FieldOfView, 3);
        Assert.True(SessionManager.instance.IsAlive());
    }

    [Theory]
    [InlineData(1080, 2340, 65f)]
    [InlineData(1080, 2000, 62.5f)]
    public void EveryLaterLoadOfTheGameScene_FitsTheFieldOfViewAgain(int width, int height, float expected)
    {
        var (runtime, _, _) = Boot(width, height);
        runtime.FramesUntil(() => runtime.Scenes.Loaded[0].BuildIndex == 1, 60, "the game scene");

        // Each load builds a new camera, so the fit has to be repeated. Two rounds catch a fit
        // that happens only after the first load.
        for (int load = 0; load < 2; load++)
        {
            runtime.Scenes.LoadScene(1);
            runtime.Frames(1);

            Assert.Equal(expected, Camera.Main(runtime)!.FieldOfView, 3);
        }
    }

    [Fact]
    public void SceneLoad_StartsAfterTheTransitionDelay()
    {
        var (runtime, _, _) = Boot(1080, 1920);
        // The switch has to fall after frame 29 and no later than frame 32, which leaves a little
        // room around the exact frame.
        runtime.Frames(29);
        Assert.Equal(0, runtime.Scenes.Loaded[0].BuildIndex);
        runtime.Frames(3);
        Assert.Equal(1, runtime.Scenes.Loaded[0].BuildIndex);
    }

    [Fact]
    public void MinAboveMax_GivesTheMinimum()
    {
        var (runtime, _, _) = Boot(1080, 2340, s =>
        {
            // This screen computes 73.125. Capping to 65 first and raising to 70 afterwards gives
            // the expected 70, whereas the opposite order would give 65. Math.Clamp would throw
            // for such a reversed range.
            s.minAndroidCameraSize = 70f;
            s.maxAndroidCameraSize = 65f;
        });
        runtime.FramesUntil(() => runtime.Scenes.Loaded[0].BuildIndex == 1, 60, "the game scene");
        runtime.Frames(2);
        Assert.Equal(70f, Camera.Main(runtime)!.FieldOfView);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LoggingOperations_SendProgressionEventsOnlyWithTheSdkOn(bool useSdk)
    {
        var (runtime, analytics, _) = Boot(1080, 1920, s => s.shouldUseSDK = useSdk);
        var session = SessionManager.instance!;

        // The level numbers are sent as passed in, without any increment; the won flag chooses
        // between Fail and Complete, and a start carries the score -1.
        session.LogGameStarted(3);
        session.LogGameEnded(3, false, 0);
        session.LogGameEnded(4, true, 2);

        if (useSdk)
        {
            Assert.Equal(
                new[]
                {
                    (ProgressionStatus.Start, "level_3", string.Empty, -1),
                    (ProgressionStatus.Fail, "level_3", string.Empty, 0),
                    (ProgressionStatus.Complete, "level_4", string.Empty, 2),
                },
                analytics.Events);
        }
        else
        {
            Assert.Empty(analytics.Events);
        }

        runtime.Quit();
    }

    [Fact]
    public void Quit_StoresFirstGameZero_AndKeepsTheInstance()
    {
        var (runtime, _, settings) = Boot(1080, 1920);
        var session = SessionManager.instance;
        runtime.Quit();
        // The fallback of 99 differs from the expected 0, so a value that was never written cannot
        // pass.
        Assert.Equal(0, settings.GetInt("first_game", 99));
        Assert.True(settings.HasKey("first_game"));
        Assert.Same(session, SessionManager.instance);
    }
}
