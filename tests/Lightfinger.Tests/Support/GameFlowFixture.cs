/*
 * Runs the real game flow headless for tests. Started calls the private constructor, which opens
 * the stores in a fresh folder, makes the level templates and boots the runtime, then steps frames
 * until the game scene is live. The scene delegates call BuildGame and BuildHand, which wire the
 * managers, panels, camera and hand together. Tests then move Pointer, step frames and look at the
 * result through the properties. The manager shortcuts read static instances, while Panel and
 * ObjectiveText search the loaded scene at each call, so they follow a reload.
 */
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Platform.Services;
using Lightfinger.Platform.UI;

namespace Lightfinger.Tests.Support;

/// <summary>
/// A boot scene and a game scene built in code with the real managers, the four panels, the objective
/// box, a bare hand and level templates, over a real settings file and analytics file in a temporary
/// folder. Disposing deletes the folder.
/// </summary>
internal sealed class GameFlowFixture : IDisposable
{
    /// <summary>
    /// Kept as the concrete type because Dispose must close it; tests see it through the
    /// ISettingsStore property.
    /// </summary>
    private readonly FileSettingsStore _settings;

    /// <summary>
    /// Held in a field because BuildGame needs it when the game scene is built, not when the
    /// fixture is constructed.
    /// </summary>
    private readonly Action<CameraController>? _configureCamera;

    private GameFlowFixture(int levelCount, Action<LevelController, int>? configureLevel, Action<LevelsManager>? configureLevels, Action<GameManager>? configureGame, Action<ISettingsStore>? presetSettings, GameObject? handTemplate, Action<CameraController>? configureCamera, PhysicsSettings? physics)
    {
        _configureCamera = configureCamera;
        Folder = Directory.CreateTempSubdirectory("lightfinger-flow-").FullName;
        var dataDir = new DataDirectory(Folder);
        Log = new MemoryLog();
        _settings = new FileSettingsStore(dataDir, Log);
        // Presets go in before the runtime exists, so the first scene already finds them, as if
        // left by an earlier run.
        presetSettings?.Invoke(_settings);
        Analytics = new JsonlAnalytics(dataDir, TimeProvider.System, Log);

        for (int i = 0; i < levelCount; i++)
        {
            var template = GameObject.CreateTemplate("Level" + i);
            var controller = template.AddComponent<LevelController>();
            controller.levelObjectiveDescription = "Objective " + i;
            controller.levelMoveBoundaries = new WorldBoundaries(-5, 5, 0, 0, -5, 5);
            // Runs after the defaults are set, so a test can override the description or
            // boundaries of level i.
            configureLevel?.Invoke(controller, i);
            Templates.Add(template);
        }

        Runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = new ISceneSource[]
            {
                new CodeSceneSource("boot", scene =>
                {
                    var session = scene.CreateObject("SessionManager").AddComponent<SessionManager>();
                    session.shouldUseSDK = true;
                    // With no delay the change of scene fits into the 30 frames, half a second,
                    // that WaitForGameScene allows.
                    session.sceneTransitionDelayTime = 0f;
                }),
                new CodeSceneSource("game", scene => BuildGame(scene, configureLevels, configureGame, handTemplate)),
            },
            Log = Log,
            Settings = _settings,
            Analytics = Analytics,
            Input = Pointer,
            Physics = rt => new JitterPhysics(rt, physics),
        });
        // Must stay last: booting can run the scene delegates, which read Templates and
        // _configureCamera.
        Runtime.Boot();
    }

    public string Folder { get; }

    public GameRuntime Runtime { get; }

    public MemoryLog Log { get; }

    public JsonlAnalytics Analytics { get; }

    public ISettingsStore Settings => _settings;

    public List<GameObject> Templates { get; } = new();

    /// <summary>The pointer the hand reads.</summary>
    public TestPointer Pointer { get; } = new();

    /// <summary>The hand; its rig is a kinematic sphere target carrying both pivots.</summary>
    public MovingHandController Hand => MovingHandController.instance!;

    public GameManager Game => GameManager.instance!;

    public LevelsManager Levels => LevelsManager.instance!;

    public MenuManager Menu => MenuManager.instance!;

    /// <summary>
    /// Throws when no level is chosen; CurrentLevelName gives null in that case.
    /// </summary>
    public LevelController Level => Levels.currentLevelModel!.levelController!;

    public string? CurrentLevelName => Levels.currentLevelModel?.levelName;

    /// <summary>
    /// Reads the whole file again at each access, so later events show up in a new read and not in
    /// a list taken before. Before the file exists the list is empty.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => File.Exists(Analytics.FilePath) ? AnalyticsLog.ReadAll(Analytics.FilePath) : [];

    /// <summary>
    /// Boots and runs until the game scene's first frames have run. With <paramref name="handTemplate"/> the
    /// game scene gets a copy of that hand (under a "Hand Holder" root) instead of the bare test rig; with
    /// <paramref name="physics"/> the physics has those layers and collision matrix instead of all-colliding defaults.
    /// </summary>
    public static GameFlowFixture Started(
        int levelCount = 3,
        Action<LevelController, int>? configureLevel = null,
        Action<LevelsManager>? configureLevels = null,
        Action<GameManager>? configureGame = null,
        Action<ISettingsStore>? presetSettings = null,
        GameObject? handTemplate = null,
        Action<CameraController>? configureCamera = null,
        PhysicsSettings? physics = null)
    {
        var fixture = new GameFlowFixture(levelCount, configureLevel, configureLevels, configureGame, presetSettings, handTemplate, configureCamera, physics);
        fixture.WaitForGameScene();
        return fixture;
    }

    public void WaitForGameScene()
    {
        // Index 1 is the "game" entry in the Scenes array. The condition is tested before each
        // frame, and the test fails if it does not hold within 30.
        Runtime.FramesUntil(() => Runtime.Scenes.Loaded[0].BuildIndex == 1 && Runtime.Time.FrameCount > 0, 30, "the game scene");
        Runtime.Frames(2);
    }

    /// <summary>Presses next or replay and runs until the reloaded scene's first frames.</summary>
    public void Reload()
    {
        // The reloaded scene has the same build index, so the change is detected by comparing
        // scene objects.
        var before = Runtime.Scenes.Loaded[0];
        Game.PlayNextLevel();
        Runtime.FramesUntil(() => Runtime.Scenes.Loaded[0] != before, 5, "the reload");
        Runtime.Frames(1);
    }

    /// <summary>
    /// Relies on BuildGame naming the root "UI" and each panel after its enum value. Single throws
    /// if that root is missing, as in the boot scene.
    /// </summary>
    public GameObject Panel(PanelType type) => Runtime.Scenes.Loaded[0].Roots.Single(r => r.Name == "UI").Transform.Find(type.ToString())!.GameObject;

    public bool Shown(PanelType type) => Panel(type).ActiveSelf;

    public Label ObjectiveText => Runtime.Scenes.Loaded[0].Roots.Single(r => r.Name == "UI").Transform.Find("Objective/Text")!.GameObject.GetComponent<Label>()!;

    /// <summary>
    /// Converts at 60 frames a second: 0.5 gives 30 frames, while 0.005 gives 0.3, which rounds to
    /// none.
    /// </summary>
    public void Seconds(float seconds) => Runtime.Frames((int)MathF.Round(seconds * 60f));

    public void Dispose()
    {
        // Quits while the settings store is still open, then closes the store, and deletes the
        // folder last.
        Runtime.Quit();
        _settings.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind and does not fail
        // the test; other exceptions still come through.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Hand speed of the test rig: fixed step × sensitivity = 5 world units per second.</summary>
    public const float HandSensitivity = 300f;

    private static void BuildHand(Scene scene)
    {
        var root = scene.CreateObject("Hand");
        var hand = root.AddComponent<MovingHandController>();
        var target = root.CreateChild("Target");
        target.Layer = 6;
        target.AddComponent<SphereCollider>().Radius = 0.2f;
        var body = target.AddComponent<RigidBody>();
        // Gravity and damping are off so that neither changes the speed the hand gives the target.
        body.UseGravity = false;
        body.LinearDamping = 0f;
        var forearm = root.CreateChild("Forearm");
        hand.movingTargetTransform = target.Transform;
        hand.armRigidbodies = [body];
        hand.moveSensitivity = HandSensitivity;
        hand.handController = forearm.AddComponent<HandController>();
        hand.armHolder = forearm.Transform;
        // Both pivots hang under the target and so move with it, while the mesh and cuffs belong
        // to the forearm.
        hand.attachmentPivot = target.CreateChild("Pivot").Transform;
        hand.indexFingerAttachmentPivot = target.CreateChild("IndexPivot").Transform;
        hand.handMesh = forearm.CreateChild("Mesh");
        hand.handcuffingHand = forearm.CreateChild("Cuffs");
    }

    private void BuildGame(Scene scene, Action<LevelsManager>? configureLevels, Action<GameManager>? configureGame, GameObject? handTemplate)
    {
        var ui = scene.CreateObject("UI");
        var panels = new Dictionary<PanelType, GameObject>();
        foreach (var type in Enum.GetValues<PanelType>())
        {
            // The child's name is the lookup key that Panel uses later.
            panels[type] = ui.CreateChild(type.ToString());
        }

        var holder = ui.CreateChild("Objective");
        holder.SetActive(false);
        var text = holder.CreateChild("Text").AddComponent<Label>();

        // The level holder wakes first, so a level is chosen before the game manager may erase progress.
        var levels = scene.CreateObject("Levels").AddComponent<LevelsManager>();
        foreach (var template in Templates)
        {
            levels.levelModels.Add(new LevelModel { levelName = template.Name, levelObj = template });
        }

        // Called once the list is filled, so a test can change, remove or add level models.
        configureLevels?.Invoke(levels);

        var managers = scene.CreateObject("Managers");
        var game = managers.AddComponent<GameManager>();
        // Must match the position of the "game" scene in the Scenes array, the index
        // WaitForGameScene also waits for.
        game.mainSceneId = 1;
        configureGame?.Invoke(game);
        var menu = managers.AddComponent<MenuManager>();
        menu.menuPanel = panels[PanelType.Menu];
        menu.gamePlayPanel = panels[PanelType.GamePlay];
        menu.gameOverPanel = panels[PanelType.GameOver];
        menu.gameFinishedPanel = panels[PanelType.GameFinished];
        menu.objectiveDescriptionHolder = holder;
        menu.objectiveDescriptionTMP = text;
        managers.AddComponent<TextWritingEffect>();

        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        // The null-conditional call skips its argument too: without a delegate, no
        // CameraController is added and the scene has a plain Camera.
        _configureCamera?.Invoke(camera.AddComponent<CameraController>());

        if (handTemplate is null)
        {
            BuildHand(scene);
        }
        else
        {
            // The copy sits one level below a root of its own, whereas the bare rig's "Hand" is
            // itself a root.
            scene.Runtime.Instantiate(handTemplate, scene.CreateObject("Hand Holder").Transform);
        }
    }
}
