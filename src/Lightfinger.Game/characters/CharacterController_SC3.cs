using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Game.Characters;

/// <summary>
/// The proposal scene, on the kneeling man. The camera opens on the couple; when play starts he
/// proposes and she gets excited, and his proposal clip's events move the camera to play and back.
/// When the clip ends the scene settles the level: with the ring stolen she is furious, cries and
/// slaps him (the slap wins); with the ring still in his hand she accepts it and the level is lost.
/// A player caught some other way makes them both angry and brings the cuffs.
/// </summary>
[SetsAnimatorParameter(AnimatorNames.ProposingMan.Propose, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.ProposingMan.FailPropose, AnimatorParameterType.Trigger)]
[SetsAnimatorParameter(AnimatorNames.ProposingMan.Angry, AnimatorParameterType.Trigger)]
[ReadsAnimatorState(AnimatorNames.ProposingMan.ProposeState)]
[SetsAnimatorParameter(AnimatorNames.ProposingWoman.Exciting, AnimatorParameterType.Trigger, Field = nameof(womanAnimator))]
[SetsAnimatorParameter(AnimatorNames.ProposingWoman.Happy, AnimatorParameterType.Trigger, Field = nameof(womanAnimator))]
[SetsAnimatorParameter(AnimatorNames.ProposingWoman.Angry, AnimatorParameterType.Trigger, Field = nameof(womanAnimator))]
[SetsAnimatorParameter(AnimatorNames.ProposingWoman.Crazy, AnimatorParameterType.Trigger, Field = nameof(womanAnimator))]
public sealed class CharacterController_SC3 : Component, ILevelClock
{
    private const string ProposeState = AnimatorNames.ProposingMan.ProposeState;
    private const float CryDelaySeconds = 2f;
    private const float SlapDelaySeconds = 1.5f;
    private const float WtfDelaySeconds = 0.5f;

    // Tuning.

    /// <summary>Size of the slap's impulse on <see cref="characterBody"/> (on <see cref="ragdoll"/> when he has no body), mass × world units per second.</summary>
    public float impactForce = 10f;

    /// <summary>Direction of the slap's impulse, world axes; scaled by <see cref="impactForce"/>.</summary>
    public Vector3 impactDirection = new(0f, 0f, 1f);

    /// <summary>How strongly his joints still hold their pose once the slap has made him limp, 0 to 1: low, so he crumples instead of toppling stiff.</summary>
    [AllowedRange(0f, 1f)]
    public float limpMuscleStrength = 0.1f;

    // References.

    public Animator? womanAnimator;

    /// <summary>The ring on her finger, shown when she accepts.</summary>
    public GameObject? womanRing;

    /// <summary>The ring he holds out.</summary>
    public GameObject? manRing;

    /// <summary>Authored with the scene; nothing reads it.</summary>
    public Transform? headTransform;

    /// <summary>The man's physics ragdoll, which follows his animation until the slap makes it go limp.</summary>
    public Ragdoll? ragdoll;

    /// <summary>The man's body that takes the slap.</summary>
    public RigidBody? characterBody;

    /// <summary>Shown when the player is caught; optional.</summary>
    public GameObject? wtfEffect;

    public GameObject? slapEffect;

    /// <summary>Her tears.</summary>
    public GameObject? cryEffect;

    /// <summary>Authored with the scene; nothing reads it.</summary>
    public GameObject? visionRay;

    // Run-time state.

    /// <summary>The man's own animator, taken on the first frame.</summary>
    [NonSerialized]
    public Animator? animator;

    /// <summary>He gave her the ring: the proposal succeeded and the player lost.</summary>
    [NonSerialized]
    public bool didGiveRing;

    /// <summary>Seconds into his proposal clip at which it ends and she answers; found on first use, NaN without that event.</summary>
    private float _answerAt = float.NaN;
    private bool _answerLooked;

    private GameManager? _startSubscription;
    private LevelsManager? _finishSubscription;

    public void OnGameStart()
    {
        if (animator.IsAlive())
        {
            animator.SetTrigger(TextResources.PROPOSINGMAN_PROPOSE_ANIM);
        }

        if (womanAnimator.IsAlive())
        {
            womanAnimator.SetTrigger(TextResources.PROPOSINGWOMAN_EXCITING_ANIM);
        }
    }

    /// <summary>While he proposes and the ring is still his: the seconds until she answers (and takes it).</summary>
    public bool TryGetTimeLeft(out float secondsLeft, out float totalSeconds)
    {
        secondsLeft = totalSeconds = 0f;
        if (didGiveRing || !animator.IsAlive() || LevelsManager.instance is not { didFinish: false } levels || levels.DidAchiveAllLevelTargets())
        {
            return false;
        }

        var state = animator.GetCurrentStateInfo(0);
        if (!state.IsName(ProposeState) || float.IsNaN(AnswerAt()))
        {
            return false;
        }

        totalSeconds = _answerAt;
        secondsLeft = Math.Max(0f, _answerAt - (state.NormalizedTime * state.Length));
        return true;
    }

    private float AnswerAt()
    {
        if (!_answerLooked && animator.IsAlive() && animator.Controller is { Layers.Count: > 0 } controller)
        {
            _answerLooked = true;
            // Indexed, not enumerated: the lists' enumerators would be made on the heap, in play.
            var states = controller.Layers[0].States;
            for (int i = 0; i < states.Count; i++)
            {
                var s = states[i];
                if (s.Name != ProposeState || s.Clip is null)
                {
                    continue;
                }

                var events = s.Clip.Events;
                for (int j = 0; j < events.Count; j++)
                {
                    if (events[j].Operation == nameof(OnProposingAnimFinished))
                    {
                        _answerAt = events[j].Time;
                    }
                }
            }
        }

        return _answerAt;
    }

    /// <summary>An animation event: the camera flies back to play and the hand shows again.</summary>
    [Bindable]
    public void OnCameraTransitionToGamePlay() => CameraController.instance?.TransitionCameraToPos(ScenePosType.Gameplay, false);

    /// <summary>An animation event: the camera flies to the couple.</summary>
    [Bindable]
    public void OnCameraTransitionToProposView() => CameraController.instance?.TransitionCameraToPos(ScenePosType.Proposing, false);

    /// <summary>An animation event at the end of the proposal: the ring decides the ending.</summary>
    [Bindable]
    public void OnProposingAnimFinished()
    {
        if (LevelsManager.instance?.DidAchiveAllLevelTargets() == true)
        {
            WinScenario();
        }
        else
        {
            LoseScenario();
        }
    }

    /// <summary>An animation event as he gets up; nothing to do.</summary>
    [Bindable]
    public void OnGettingUpStart()
    {
    }

    /// <summary>No ring to give: she is furious, cries after 2 s and slaps him after 1.5 s.</summary>
    public void WinScenario()
    {
        if (womanAnimator.IsAlive())
        {
            womanAnimator.SetTrigger(TextResources.PROPOSINGWOMAN_ANGRY_ANIM);
            Invoke(nameof(CryEffect), CryDelaySeconds);
        }

        Show(manRing, false);
        Invoke(nameof(HitImpact), SlapDelaySeconds);
    }

    /// <summary>The slap: the effect, the blow on his body, and the win.</summary>
    public void HitImpact()
    {
        Show(slapEffect, true);
        Runtime.Audio.PlayAt(Sounds.Slap, characterBody.IsAlive() ? characterBody.Position : Transform.Position);
        if (characterBody.IsAlive())
        {
            characterBody.AddImpulse(impactForce * impactDirection);
        }
        else if (ragdoll.IsAlive())
        {
            // A man without a body of his own takes the blow in his ragdoll; it lands at the next step, once he is limp.
            ragdoll.AddImpulse(impactForce * impactDirection);
        }

        if (ragdoll.IsAlive())
        {
            ragdoll.GoLimp();
            ragdoll.MuscleStrength = limpMuscleStrength;
        }

        LevelsManager.instance?.LevelFinished(true);
    }

    public void CryEffect() => Show(cryEffect, true);

    /// <summary>The ring is still his: she accepts it, and the level is lost at once.</summary>
    public void LoseScenario()
    {
        if (womanAnimator.IsAlive())
        {
            womanAnimator.SetTrigger(TextResources.PROPOSINGWOMAN_HAPPY_ANIM);
        }

        didGiveRing = true;
        Show(womanRing, true);
        Show(manRing, false);
        LevelsManager.instance?.LevelLost(LossRoute.Accepted);
    }

    /// <summary>The level ended: a catch makes them angry and brings the cuffs; another route's win makes his proposal fail.</summary>
    public void OnLevelFinish(bool didPlayerWin)
    {
        if (didGiveRing)
        {
            return;
        }

        if (didPlayerWin)
        {
            if (animator.IsAlive())
            {
                animator.SetTrigger(TextResources.PROPOSINGMAN_PROPOSE_FAIL_ANIM);
            }

            return;
        }

        if (womanAnimator.IsAlive())
        {
            womanAnimator.SetTrigger(TextResources.PROPOSINGWOMAN_CRAZY_ANIM);
        }

        if (animator.IsAlive())
        {
            animator.SetTrigger(TextResources.PROPOSINGMAN_ANGRY_ANIM);
        }

        Invoke(nameof(WtfEffect), WtfDelaySeconds);
    }

    public void WtfEffect()
    {
        Show(wtfEffect, true);
        MovingHandController.instance?.GotHandcuffed();
    }

    protected override void OnEnabled()
    {
        ScenarioEvents.SubscribeOnce(ref _startSubscription, OnGameStart);
        ScenarioEvents.SubscribeOnce(ref _finishSubscription, OnLevelFinish);
    }

    protected override void OnFirstFrame()
    {
        animator = GameObject.GetComponent<Animator>();
        CameraController.instance?.TransitionCameraToPos(ScenePosType.Proposing, true);
    }

    private static void Show(GameObject? obj, bool visible)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(visible);
        }
    }
}
