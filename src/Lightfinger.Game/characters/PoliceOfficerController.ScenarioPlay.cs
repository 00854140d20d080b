using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

/// <summary>The officer's kept routines for his scenarios and his guard check.</summary>
public sealed partial class PoliceOfficerController
{
    /// <summary>A cup's noise can start his pick-up while a round's runs, and a loss his angry one meanwhile: three at once at most.</summary>
    private readonly ScenarioPlay[] _scenarioPlays = [new(), new(), new()];
    private readonly GuardCheck _guardCheck = new();

    private RoutineHandle StartScenario(int scenarioIndex)
    {
        var play = Array.Find(_scenarioPlays, p => !p.InUse) ?? new ScenarioPlay();
        play.Begin(this, scenarioIndex);
        return Runtime.Routines.Start(play);
    }

    private void StartGuardCheck()
    {
        // Each pick-up starts one more check; only the first is the kept one.
        var check = _guardCheck.InUse ? new GuardCheck() : _guardCheck;
        check.Begin(this);
        Runtime.Routines.Start(check);
    }

    /// <summary>
    /// One of his scenarios, step after step: a turn or a walk eased over the step's seconds, or a wait (then the cup picked
    /// up, or the bat swung). Kept and reused, as a round starts one in play (no allocation when it starts). The pick-up
    /// scenario keeps his clock while it runs and, ended with the key still on its hook, loses the level.
    /// </summary>
    private sealed class ScenarioPlay : OfficerRoutine
    {
        private const int Beginning = 0;
        private const int Turning = 1;
        private const int Walking = 2;
        private const int WaitingToPickUp = 3;
        private const int Waiting = 4;
        private const int WaitingToSwing = 5;

        private List<AnimationSubScenario>? _steps;
        private int _scenarioIndex;
        private int _stepIndex;
        private float _elapsed;
        private float _duration;
        private float _nextFootstep;
        private Quaternion _startRotation;
        private Quaternion _targetRotation;
        private Vector3 _startPosition;
        private Vector3 _targetPosition;

        public void Begin(PoliceOfficerController officer, int scenarioIndex)
        {
            Begin(officer);
            _scenarioIndex = scenarioIndex;
        }

        protected override bool MoveOn(PoliceOfficerController o)
        {
            switch (Step)
            {
                case Beginning when !Prepare(o):
                    return false;
                case Turning when Turn(o):
                    return true;
                case Walking when Walk(o):
                    return true;
                case Walking:
                    o.SetTrigger(TextResources.POLICE_RIGHT_PICK_UP_ANIM);
                    break;
                case WaitingToPickUp:
                    o.PickUpCup();
                    break;
                case WaitingToSwing:
                    o.SetTrigger(TextResources.POLICE_BAT_BEATTING_ANIM);
                    break;
            }

            return NextStep(o);
        }

        protected override void OnEnded()
        {
            base.OnEnded();
            _steps = null;
        }

        private bool Prepare(PoliceOfficerController o)
        {
            var scenarios = o.animationScenarios;
            if (scenarios is null || _scenarioIndex < 0 || _scenarioIndex >= scenarios.Count
                || scenarios[_scenarioIndex]?.animationSubScenarios is not { } steps)
            {
                return false;
            }

            _steps = steps;
            _stepIndex = -1;
            if (_scenarioIndex == PickUpScenarioIndex)
            {
                o._pickUpStartedAt = o.Runtime.Time.Time;
                o._pickUpSeconds = 0f;
                foreach (var step in steps)
                {
                    o._pickUpSeconds += step?.scenarioWaitTime ?? 0f;
                }
            }

            return true;
        }

        /// <summary>Starts the steps that follow until one waits; false once the scenario is over (or a step of no known kind ends it).</summary>
        private bool NextStep(PoliceOfficerController o)
        {
            var steps = _steps!;
            while (++_stepIndex < steps.Count)
            {
                if (steps[_stepIndex] is not { } step)
                {
                    continue;
                }

                _elapsed = 0f;
                _duration = step.scenarioWaitTime;
                switch (step.animScenarioType)
                {
                    case AnimationScenariosTypes.Rotation:
                        _startRotation = o.Transform.LocalRotation;
                        _targetRotation = Rotations.FromEuler(step.targetScenario);
                        Step = Turning;
                        if (Turn(o))
                        {
                            return true;
                        }

                        break;
                    case AnimationScenariosTypes.Position:
                        o.SetTrigger(TextResources.POLICE_WALK_ANIM);
                        _startPosition = o.Transform.Position;
                        _targetPosition = step.targetScenario;
                        _nextFootstep = 0f;
                        Step = Walking;
                        if (Walk(o))
                        {
                            return true;
                        }

                        o.SetTrigger(TextResources.POLICE_RIGHT_PICK_UP_ANIM);
                        break;
                    case AnimationScenariosTypes.PickUp:
                        return WaitThen(WaitingToPickUp);
                    case AnimationScenariosTypes.JustWait:
                        return WaitThen(Waiting);
                    case AnimationScenariosTypes.Angry:
                        return WaitThen(WaitingToSwing);
                    default:
                        return false;
                }
            }

            End(o);
            return false;
        }

        private bool Turn(PoliceOfficerController o)
        {
            if (_elapsed >= _duration)
            {
                return false;
            }

            _elapsed += o.Runtime.Time.DeltaTime;
            o.Transform.LocalRotation = Quaternion.Slerp(_startRotation, _targetRotation, Math.Clamp(_elapsed / _duration, 0f, 1f));
            Current = Wait.NextFrame;
            return true;
        }

        private bool Walk(PoliceOfficerController o)
        {
            if (_elapsed >= _duration)
            {
                return false;
            }

            if (_elapsed >= _nextFootstep)
            {
                _nextFootstep += FootstepSeconds;
                o.Runtime.Audio.PlayAt(Sounds.Footstep, o.Transform.Position);
            }

            _elapsed += o.Runtime.Time.DeltaTime;
            o.Transform.Position = Vector3.Lerp(_startPosition, _targetPosition, Math.Clamp(_elapsed / _duration, 0f, 1f));
            Current = Wait.NextFrame;
            return true;
        }

        private bool WaitThen(int next)
        {
            Step = next;
            Current = Wait.Seconds(_duration);
            return true;
        }

        private void End(PoliceOfficerController o)
        {
            if (_scenarioIndex == PickUpScenarioIndex)
            {
                o._pickUpStartedAt = double.NaN;
                o.Fire(OfficerEvent.ScenarioEnded);
            }

            if (_scenarioIndex == PickUpScenarioIndex && o.key.IsAlive() && !o.key.isStolen)
            {
                LevelsManager.instance?.LevelLost(LossRoute.Timeout);
            }
        }
    }

    /// <summary>
    /// Every frame from its first step: the hand within <see cref="minSpotDistance"/> in front of the eye point loses the
    /// level. Kept, as each pick-up starts one in play (no allocation when it starts).
    /// </summary>
    private sealed class GuardCheck : OfficerRoutine
    {
        protected override bool MoveOn(PoliceOfficerController o)
        {
            if (Step == 0)
            {
                o.UpdateEyeShapeKey(EyesOpen);
                Step = 1;
            }

            if (o.visionCheckTargetTr.IsAlive() && o.visionRayTr.IsAlive())
            {
                var d = o.visionCheckTargetTr.Position - o.visionRayTr.Position;
                float length = d.Length();
                var direction = length > DirectionEpsilon ? d / length : Vector3.Zero;
                if (length < o.minSpotDistance && Vector3.Dot(direction, o.visionRayTr.Forward) > 0f)
                {
                    LevelsManager.instance?.LevelLost(LossRoute.TooClose);
                }
            }

            Current = Wait.NextFrame;
            return true;
        }
    }
}
