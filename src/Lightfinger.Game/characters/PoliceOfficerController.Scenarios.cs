using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>The officer's scripted scenarios, his guard check and his two outcome reactions.</summary>
public sealed partial class PoliceOfficerController : ILevelClock
{
    private const int PickUpScenarioIndex = 0;
    private const int AngryScenarioIndex = 1;
    private const float DirectionEpsilon = 0.00001f;

    /// <summary>Seconds between an officer's footsteps while he walks.</summary>
    private const float FootstepSeconds = 0.45f;

    /// <summary>When his pick-up scenario started (game seconds); NaN while it is not running.</summary>
    private double _pickUpStartedAt = double.NaN;

    /// <summary>The pick-up scenario's steps, in seconds all told.</summary>
    private float _pickUpSeconds;

    /// <summary>
    /// While he walks off for the cup and back with the key still on its hook: the seconds until he is back at his
    /// post (and the level is lost).
    /// </summary>
    public bool TryGetTimeLeft(out float secondsLeft, out float totalSeconds)
    {
        secondsLeft = totalSeconds = 0f;
        if (double.IsNaN(_pickUpStartedAt) || _turnedAngry || !key.IsAlive() || key.isStolen)
        {
            return false;
        }

        totalSeconds = _pickUpSeconds;
        secondsLeft = Math.Max(0f, (float)(_pickUpSeconds - (Runtime.Time.Time - _pickUpStartedAt)));
        return true;
    }

    /// <summary>After a lost level: stops the current scenario, drops the cup, shows the bat, turns round and plays the angry scenario.</summary>
    public void AngryScenario()
    {
        Fire(OfficerEvent.TurnedOnThief);
        _turnedAngry = true;
        _pickUpStartedAt = double.NaN;
        Runtime.Routines.Stop(scenarioCor);
        if (animationScenarios is null || animationScenarios.Count < 2)
        {
            return;
        }

        if (pickUpCup.IsAlive())
        {
            pickUpCup.Transform.SetParent(null, worldPositionStays: true);
        }

        if (policeBatHolder.IsAlive())
        {
            policeBatHolder.SetActive(true);
        }

        SetTrigger(TextResources.POLICE_TURN_180_ANIM);
        scenarioCor = Runtime.Routines.Start(PlayScenario(AngryScenarioIndex));
    }

    /// <summary>After a won level: no more blinking, and the vision ray disappears. Sleep, guard and scenarios go on.</summary>
    public void PoliceLost()
    {
        Runtime.Routines.Stop(blinkingCor);
        Runtime.Routines.Stop(visionRayCor);
        if (visionRayTr.IsAlive())
        {
            visionRayTr.GameObject.SetActive(false);
        }
    }

    /// <summary>Every frame from its first step: the hand within <see cref="minSpotDistance"/> in front of the eye point loses the level.</summary>
    private IEnumerator<Wait> GuardRoutine()
    {
        UpdateEyeShapeKey(EyesOpen);
        while (true)
        {
            if (visionCheckTargetTr.IsAlive() && visionRayTr.IsAlive())
            {
                var d = visionCheckTargetTr.Position - visionRayTr.Position;
                float length = d.Length();
                var direction = length > DirectionEpsilon ? d / length : Vector3.Zero;
                if (length < minSpotDistance && Vector3.Dot(direction, visionRayTr.Forward) > 0f)
                {
                    LevelsManager.instance?.LevelLost(LossRoute.TooClose);
                }
            }

            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> PlayScenario(int scenarioIndex)
    {
        if (animationScenarios is null || scenarioIndex < 0 || scenarioIndex >= animationScenarios.Count
            || animationScenarios[scenarioIndex]?.animationSubScenarios is not { } steps)
        {
            yield break;
        }

        if (scenarioIndex == PickUpScenarioIndex)
        {
            _pickUpStartedAt = Runtime.Time.Time;
            _pickUpSeconds = 0f;
            foreach (var step in steps)
            {
                _pickUpSeconds += step?.scenarioWaitTime ?? 0f;
            }
        }

        foreach (var step in steps)
        {
            if (step is null)
            {
                continue;
            }

            float elapsed = 0f;
            float duration = step.scenarioWaitTime;
            switch (step.animScenarioType)
            {
                case AnimationScenariosTypes.Rotation:
                {
                    var start = Transform.LocalRotation;
                    var target = Rotations.FromEuler(step.targetScenario);
                    while (elapsed < duration)
                    {
                        elapsed += Runtime.Time.DeltaTime;
                        Transform.LocalRotation = Quaternion.Slerp(start, target, Math.Clamp(elapsed / duration, 0f, 1f));
                        yield return Wait.NextFrame;
                    }

                    break;
                }

                case AnimationScenariosTypes.Position:
                {
                    SetTrigger(TextResources.POLICE_WALK_ANIM);
                    var start = Transform.Position;
                    var target = step.targetScenario;
                    float nextStep = 0f;
                    while (elapsed < duration)
                    {
                        if (elapsed >= nextStep)
                        {
                            nextStep += FootstepSeconds;
                            Runtime.Audio.PlayAt(Sounds.Footstep, Transform.Position);
                        }

                        elapsed += Runtime.Time.DeltaTime;
                        Transform.Position = Vector3.Lerp(start, target, Math.Clamp(elapsed / duration, 0f, 1f));
                        yield return Wait.NextFrame;
                    }

                    SetTrigger(TextResources.POLICE_RIGHT_PICK_UP_ANIM);
                    break;
                }

                case AnimationScenariosTypes.PickUp:
                    yield return Wait.Seconds(duration);
                    PickUpCup();
                    break;
                case AnimationScenariosTypes.JustWait:
                    yield return Wait.Seconds(duration);
                    break;
                case AnimationScenariosTypes.Angry:
                    yield return Wait.Seconds(duration);
                    SetTrigger(TextResources.POLICE_BAT_BEATTING_ANIM);
                    break;
                default:
                    yield break;
            }
        }

        if (scenarioIndex == PickUpScenarioIndex)
        {
            _pickUpStartedAt = double.NaN;
            Fire(OfficerEvent.ScenarioEnded);
        }

        if (scenarioIndex == PickUpScenarioIndex && key.IsAlive() && !key.isStolen)
        {
            LevelsManager.instance?.LevelLost(LossRoute.Timeout);
        }
    }
}
