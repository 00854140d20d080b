using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Game.Core;

/// <summary>
/// A level's rules and tuning, on the root of each level template: the objective text, the target
/// count, the hand's box and stage positions, when the level counts as won, and the endings. Counts
/// completed targets through a static event and tells the hand when all are done.
/// </summary>
public sealed class LevelController : Component
{
    private const string AnimationSpeedParameter = "AnimationSpeed";
    private const float InfoMessageNudge = 0.2f;

    /// <summary>Seconds a message stays up, at least, once it is fully typed.</summary>
    public const float ReadingSeconds = 3f;

    /// <summary>Objective shown when the level starts.</summary>
    [ShownIn(typeof(MenuManager), nameof(MenuManager.objectiveDescriptionTMP))]
    public string levelObjectiveDescription = string.Empty;

    /// <summary>Second message, shown on request.</summary>
    [ShownIn(typeof(MenuManager), nameof(MenuManager.objectiveDescriptionTMP))]
    public string levelInfoDescription = string.Empty;

    /// <summary>Seconds either message stays visible; longer when typing it out leaves less than <see cref="ReadingSeconds"/> to read it.</summary>
    public float descriptionActiveTime = 3f;

    /// <summary>What to do next, shown small once the objective has gone, until the level ends.</summary>
    public List<LevelReminder> reminders = new();

    [AllowedRange(1f, 10f)]
    [PreviouslyNamed("stealTargetCount")]
    public int targetCount = 1;

    /// <summary>The hand's movement box for this level.</summary>
    public WorldBoundaries levelMoveBoundaries;

    /// <summary>Seconds from a win to the finished panel.</summary>
    public float uiDelay;

    /// <summary>The level's officer, if it has one.</summary>
    public PoliceOfficerController? policeOfficerController;

    public List<LevelStatesConfig> levelStatesConfig = new();

    /// <summary>When true, completing all targets does not win the level by itself.</summary>
    public bool waitScenarioForWinCondition;

    /// <summary>Reference point of the distance check.</summary>
    public Transform? targetDistanceCheckTr;
    public bool useDistanceToFinishLevel;

    /// <summary>Threshold of the distance check, world units along z.</summary>
    public float distanceFromTargetToFinishGame = 2f;

    /// <summary>Animator of the level's animated character, driven through "AnimationSpeed".</summary>
    public Animator? characterAnim;
    public bool hasEndingScenario;

    /// <summary>Authored with the level; nothing reads it.</summary>
    public float endTransitionSpeed;

    /// <summary>Where the hand goes in the losing ending, world units.</summary>
    public Vector3 handEndPosition;

    /// <summary>Authored with the level (Euler degrees); nothing reads it.</summary>
    public Vector3 handEndRotation;

    /// <summary>Seconds from a loss to the cuffs, for the losses whose catcher brings none sooner.</summary>
    public float handcuffDelay = 0.5f;

    // Run-time state.

    /// <summary>Set when the target count is reached.</summary>
    [NonSerialized]
    public bool didFinishLevelTarget;

    /// <summary>Targets completed so far.</summary>
    [NonSerialized]
    public int targetFinishedCount;

    /// <summary>The furthest stage the level has been moved to (<see cref="UpdateLevelStateConfig"/>).</summary>
    [NonSerialized]
    public int reachedStage;

    /// <summary>A cup of this level has been knocked down (for the reminders).</summary>
    [NonSerialized]
    public bool cupKnocked;

    private Action? _achivedTarget;

    /// <summary>A target was completed. Every enabled controller counts it.</summary>
    public static event Action? _OnTargetFinish
    {
        add => Events.onTargetFinish += value;
        remove => Events.onTargetFinish -= value;
    }

    /// <summary>All targets are completed; the argument is <see cref="waitScenarioForWinCondition"/>.</summary>
    public static event Action<bool>? _OnTargetAchived
    {
        add => Events.onTargetAchived += value;
        remove => Events.onTargetAchived -= value;
    }

    private static LevelEvents Events => GameStatics.Get<LevelEvents>();

    /// <summary>Number of callbacks on each static event (for checks that nothing stale stays subscribed).</summary>
    public static (int TargetFinish, int TargetAchived) StaticSubscriberCounts =>
        (Events.onTargetFinish?.GetInvocationList().Length ?? 0, Events.onTargetAchived?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Shows the objective, puts the officer to sleep and starts the character animation. The objective is typed once
    /// the count-down's "GO!" has gone from over its box.
    /// </summary>
    public void StartLevel()
    {
        float afterGo = CameraController.loadedInstance?.GoSecondsLeft ?? 0f;
        MenuManager.instance?.ToggleLevelDescription(true, levelObjectiveDescription, afterGo);
        Invoke(nameof(DisableObjectiveDescription), afterGo + MessageSeconds(levelObjectiveDescription));
        if (policeOfficerController.IsAlive())
        {
            policeOfficerController.GoToSleep();
        }

        StartCharacterAnim();
    }

    /// <summary>Shows the info message and nudges the officer.</summary>
    public void ShowInfoMessage()
    {
        MenuManager.instance?.ToggleLevelDescription(true, levelInfoDescription);
        Invoke(nameof(DisableObjectiveDescription), MessageSeconds(levelInfoDescription));
        if (policeOfficerController.IsAlive())
        {
            policeOfficerController.NudgeOfficer(InfoMessageNudge);
        }
    }

    /// <summary>
    /// Plays the level's ending: on a loss the hand is carried to <see cref="handEndPosition"/> and,
    /// <see cref="handcuffDelay"/> later, cuffed (showing the cuffs twice shows them once), and the officer
    /// turns angry; on a win the officer gives up.
    /// </summary>
    public void LevelFinished(bool didPlayerWin)
    {
        if (!didPlayerWin)
        {
            MovingHandController.instance?.StartEndingScenario(handEndPosition);
            Invoke(nameof(HandcuffTheHand), handcuffDelay);
            if (policeOfficerController.IsAlive())
            {
                policeOfficerController.AngryScenario();
            }
        }
        else if (policeOfficerController.IsAlive())
        {
            policeOfficerController.PoliceLost();
        }
    }

    /// <summary>
    /// How long a message stays up: <see cref="descriptionActiveTime"/>, or longer, so that it stays
    /// <see cref="ReadingSeconds"/> once the letter-by-letter reveal has typed it all.
    /// </summary>
    public float MessageSeconds(string? message)
    {
        float perCharacter = TextWritingEffect.instance?.delayBetweenCharacters ?? 0f;
        float typed = Math.Max(0, (message?.Length ?? 0) - 1) * perCharacter;
        return Math.Max(descriptionActiveTime, typed + ReadingSeconds);
    }

    /// <summary>
    /// The reminder for where the player is now (see <see cref="LevelReminder"/>), else the objective itself; null
    /// when there is neither.
    /// </summary>
    public string? CurrentReminder()
    {
        bool carrying = MovingHandController.instance?.currentAttachedObject.IsAlive() == true;
        bool targetsDone = DidFinishLevelTarget();
        string? text = null;
        foreach (var r in reminders)
        {
            if (r is not null && r.fromStage <= reachedStage && (!r.whileCarrying || carrying) && (!r.afterTargets || targetsDone)
                && (!r.afterCupKnocked || cupKnocked))
            {
                text = r.text;
            }
        }

        // A level without reminders of its own (or none holding yet) is reminded of its objective.
        if (string.IsNullOrEmpty(text))
        {
            text = levelObjectiveDescription;
        }

        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Moves the hand's root to the position of stage <paramref name="levelState"/>, if listed.</summary>
    public void UpdateLevelStateConfig(int levelState, bool noAnim)
    {
        reachedStage = Math.Max(reachedStage, levelState);
        if (levelStatesConfig is null || levelStatesConfig.Count == 0)
        {
            return;
        }

        foreach (var entry in levelStatesConfig)
        {
            if (entry is not null && entry.levelStateID == levelState)
            {
                MovingHandController.instance?.ChangeHandControllerPos(entry.stateHandOffset, noAnim);
                return;
            }
        }
    }

    public bool DidFinishLevelTarget() => targetFinishedCount >= targetCount;

    /// <summary>Counts one completed target; at and after the target count, raises <see cref="_OnTargetAchived"/>.</summary>
    public void AchivedTarget()
    {
        targetFinishedCount++;
        if (targetFinishedCount < targetCount)
        {
            return;
        }

        Events.onTargetAchived?.Invoke(waitScenarioForWinCondition);
        didFinishLevelTarget = true;
    }

    /// <summary>Raises <see cref="_OnTargetFinish"/>.</summary>
    public void _OnTargetAchivedActionCall() => Events.onTargetFinish?.Invoke();

    /// <summary>Pauses the character animation for one second.</summary>
    public void StopCharacterAnim()
    {
        if (characterAnim.IsAlive())
        {
            characterAnim.SetFloat(AnimationSpeedParameter, 0f);
            Invoke(nameof(StartCharacterAnim), 1f);
        }
    }

    public void StartCharacterAnim()
    {
        if (characterAnim.IsAlive())
        {
            characterAnim.SetFloat(AnimationSpeedParameter, 1f);
        }
    }

    internal static void ClearStaticEvents()
    {
        var events = Events;
        events.onTargetFinish = null;
        events.onTargetAchived = null;
    }

    protected override void OnEnabled()
    {
        _achivedTarget ??= AchivedTarget;
        _OnTargetFinish += _achivedTarget;
    }

    protected override void OnDisabled() => _OnTargetFinish -= _achivedTarget;

    protected override void OnFirstFrame()
    {
        MenuManager.instance?.PrepareLevelDescription(levelObjectiveDescription);
        MenuManager.instance?.PrepareLevelDescription(levelInfoDescription);
        UpdateLevelStateConfig(0, true);
        var hand = MovingHandController.instance;
        if (hand is not null)
        {
            _OnTargetAchived += hand.LevelTargetsAchieved;
            hand.moveBoundaries = levelMoveBoundaries;
        }
    }

    protected override void OnUpdate()
    {
        if (GameManager.instance?.gameState != GameState.Started || !useDistanceToFinishLevel || !didFinishLevelTarget || !targetDistanceCheckTr.IsAlive())
        {
            return;
        }

        var pivot = MovingHandController.instance?.indexFingerAttachmentPivot;
        if (!pivot.IsAlive())
        {
            return;
        }

        float dz = pivot.Position.Z - targetDistanceCheckTr.Position.Z;
        if (MathF.Abs(dz) > distanceFromTargetToFinishGame)
        {
            LevelsManager.instance?.LevelFinished(true);
        }
    }

    private void HandcuffTheHand() => MovingHandController.instance?.GotHandcuffed();

    private void DisableObjectiveDescription() => MenuManager.instance?.ToggleLevelDescription(false, null);

    private sealed class LevelEvents
    {
        public Action? onTargetFinish;
        public Action<bool>? onTargetAchived;
    }
}
