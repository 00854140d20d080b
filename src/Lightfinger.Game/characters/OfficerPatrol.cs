using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Animation;

namespace Lightfinger.Game.Characters;

/// <summary>
/// Sends an officer on his rounds: when the level starts (and <see cref="startDelay"/> seconds later) it plays his
/// first scenario, his walk of turns and stretches, and plays it again each time it ends, until the level is over.
/// At the end of each stretch, where his walk would stoop to pick something up, he stands and looks about instead.
/// Give the officer no key: the end of that scenario with a key still in place loses the level.
/// </summary>
// It drives the officer's animator, not the first one under the level it sits on (a bag's, say).
[SetsAnimatorParameter(AnimatorNames.Officer.IdleWall, AnimatorParameterType.Trigger, Field = nameof(officer))]
[ReadsAnimatorState(AnimatorNames.Officer.PickUpState, Field = nameof(officer))]
public sealed class OfficerPatrol : Component
{
    private const string PickUpState = AnimatorNames.Officer.PickUpState;

    /// <summary>The officer sent on his rounds; nothing happens without one.</summary>
    public PoliceOfficerController? officer;

    /// <summary>Seconds from the level's start to the first round.</summary>
    public float startDelay;

    private GameManager? _gameSubscribedTo;
    private LevelsManager? _levelsSubscribedTo;
    private bool _levelOver;

    protected override void OnEnabled()
    {
        ScenarioEvents.SubscribeOnce(ref _gameSubscribedTo, OnGameStart);
        ScenarioEvents.SubscribeOnce(ref _levelsSubscribedTo, _ => _levelOver = true);
    }

    protected override void OnLateUpdate()
    {
        // The walk's last step asks for the pick-up; a patrolling officer looks about at his post instead.
        if (!_levelOver && officer.IsAlive() && officer.policeCharAnimator is { } animator && animator.IsAlive()
            && animator.CurrentState == PickUpState)
        {
            animator.SetTrigger(TextResources.POLICE_IDLE_WALL_ANIM);
        }
    }

    private readonly RoundsRoutine _rounds = new();
    private RoutineHandle _roundsHandle;

    private void OnGameStart()
    {
        StopRoutine(_roundsHandle);
        _rounds.Begin(this);
        _roundsHandle = StartRoutine(_rounds);
    }

    /// <summary>
    /// The rounds, as a routine the patrol keeps and reuses (it starts at every level's start): after the start delay, each
    /// round plays the officer's scenario and waits for it to end, then a frame (a scenario with no steps ends at once: a
    /// frame rather than a spin), until the level is over.
    /// </summary>
    private sealed class RoundsRoutine : IEnumerator<Wait>
    {
        private OfficerPatrol? _patrol;
        private RoutineHandle _round;
        private int _step;

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(OfficerPatrol patrol)
        {
            _patrol = patrol;
            _step = 0;
        }

        public bool MoveNext()
        {
            if (_patrol is not { } p)
            {
                return false;
            }

            switch (_step)
            {
                case 0 when p.startDelay > 0f:
                    _step = 1;
                    Current = Wait.Seconds(p.startDelay);
                    return true;
                case 2:
                    return WaitForTheRound(p);
            }

            // The start of a round (the delay over, or the last round's frame waited).
            if (p._levelOver || !p.officer.IsAlive())
            {
                return false;
            }

            p.officer.ReachedTarget();
            _round = p.officer.scenarioCor;
            return WaitForTheRound(p);
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _patrol = null;

        private bool WaitForTheRound(OfficerPatrol p)
        {
            _step = !p._levelOver && _round.IsRunning ? 2 : 3;
            Current = Wait.NextFrame;
            return true;
        }
    }
}
