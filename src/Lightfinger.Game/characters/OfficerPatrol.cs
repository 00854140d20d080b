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

    private void OnGameStart() => StartRoutine(Rounds());

    private IEnumerator<Wait> Rounds()
    {
        if (startDelay > 0f)
        {
            yield return Wait.Seconds(startDelay);
        }

        while (!_levelOver && officer.IsAlive())
        {
            officer.ReachedTarget();
            var round = officer.scenarioCor;
            while (!_levelOver && round.IsRunning)
            {
                yield return Wait.NextFrame;
            }

            // A scenario with no steps ends at once: wait a frame rather than spin.
            yield return Wait.NextFrame;
        }
    }
}
