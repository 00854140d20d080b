using System.Globalization;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Core;

/// <summary>
/// The boot scene's manager: initialises the SDKs, loads the game scene in the background, fits the
/// camera's field of view to the screen after every load of the game scene, and is the game's one gateway to analytics. It survives
/// every scene load.
/// </summary>
public sealed class SessionManager : MonoSingleton<SessionManager>
{
    private const int GameSceneIndex = 1;
    private const float PortraitAspect = 0.5625f;

    /// <summary>When false, the level logging operations send nothing.</summary>
    public bool shouldUseSDK;
    public bool sdksInited;
    public bool loggedSessionEnd;
    public bool shouldAdaptCamera = true;

    /// <summary>Seconds to wait before the game scene starts loading.</summary>
    [AllowedRange(0f, 1f)]
    public float sceneTransitionDelayTime = 0.5f;

    public float defaultCamSize = 62f;
    public float iPhoneXSeriesCamSize = 62f;
    public float iPadSeriesCamSize = 62f;

    /// <summary>Field of view in degrees for a 9:16 portrait screen.</summary>
    public float baseAndroidCameraSize = 60f;

    /// <summary>Lower clamp of the adapted field of view, degrees.</summary>
    public float minAndroidCameraSize = 60f;

    /// <summary>Upper clamp of the adapted field of view, degrees.</summary>
    public float maxAndroidCameraSize = 65f;

    public int fetchedLevelOrderIndex;

    public bool isSameSession { get; private set; }

    private readonly Dictionary<int, string> _levelNames = new();

    /// <summary>Reports the start of level number <paramref name="lvl"/>.</summary>
    public void LogGameStarted(int lvl)
    {
        if (!shouldUseSDK)
        {
            return;
        }

        Runtime.Analytics.Progression(ProgressionStatus.Start, LevelName(lvl), string.Empty, -1);
    }

    /// <summary>
    /// Reports the end of level number <paramref name="lvl"/> as completed or failed; a failure carries
    /// its <paramref name="route"/> (see <see cref="LossRoute"/>) when one is known.
    /// </summary>
    public void LogGameEnded(int lvl, bool didWin, int score, string? route = null)
    {
        if (!shouldUseSDK)
        {
            return;
        }

        Runtime.Analytics.Progression(didWin ? ProgressionStatus.Complete : ProgressionStatus.Fail, LevelName(lvl), string.Empty, score,
            didWin ? null : route);
    }

    /// <summary>Ad events are not reported.</summary>
    public void LogAdEvent(int adType)
    {
    }

    [Bindable]
    public void AdaptCameraToDevice() => AdaptFieldOfView();

    public void ToggleSameSession(bool sessionStatus) => isSameSession = sessionStatus;

    protected override void OnFirstFrame()
    {
        Runtime.Social.Initialize(BuildSettings.SocialAppId, BuildSettings.SocialClientToken);
        Runtime.Analytics.Initialize();

        // Every load of the game scene (Next and Replay reload it) brings its camera back at the authored field of view.
        Runtime.Scenes.SceneLoaded += FitCameraOnGameSceneLoad;
        StartRoutine(SceneTransition());
    }

    protected override void OnDestroyed() => Runtime.Scenes.SceneLoaded -= FitCameraOnGameSceneLoad;

    /// <summary>Replaces the base's quit step, so the instance is kept; records that a game was played.</summary>
    protected override void OnQuit() => Runtime.Settings.SetInt("first_game", 0);

    /// <summary>
    /// Makes the names level number <paramref name="lvl"/> is reported under, at its start and as the next one at its
    /// win, while the level loads: reporting them then allocates nothing.
    /// </summary>
    public void PrepareLevelNames(int lvl)
    {
        LevelName(lvl);
        if (lvl < int.MaxValue)
        {
            LevelName(lvl + 1);
        }
    }

    private string LevelName(int lvl)
    {
        if (!_levelNames.TryGetValue(lvl, out var name))
        {
            name = "level_" + lvl.ToString(CultureInfo.InvariantCulture);
            _levelNames[lvl] = name;
        }

        return name;
    }

    private IEnumerator<Wait> SceneTransition()
    {
        yield return Wait.Seconds(sceneTransitionDelayTime);
        var load = Runtime.Scenes.LoadSceneAsync(GameSceneIndex);
        while (!load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }

    private void FitCameraOnGameSceneLoad(Scene scene)
    {
        if (scene.BuildIndex == GameSceneIndex && shouldAdaptCamera)
        {
            AdaptFieldOfView();
        }
    }

    private void AdaptFieldOfView()
    {
        float w = Runtime.Screen.Width;
        float h = Runtime.Screen.Height;
        float fov = baseAndroidCameraSize * (PortraitAspect / (w / h));
        if (fov > maxAndroidCameraSize)
        {
            fov = maxAndroidCameraSize;
        }

        if (fov < minAndroidCameraSize)
        {
            fov = minAndroidCameraSize;
        }

        var camera = Camera.Main(Runtime);
        if (camera is not null)
        {
            camera.FieldOfView = fov;
        }
    }
}
