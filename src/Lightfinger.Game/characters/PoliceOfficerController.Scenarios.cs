using Lightfinger.Game.Core;
using Lightfinger.Platform.Objects;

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
        scenarioCor = StartScenario(AngryScenarioIndex);
    }

    /// <summary>After a won level: no more blinking, and the vision ray disappears. Sleep, guard and scenarios go on.</summary>
    public void PoliceLost()
    {
        // The blink loop starts the vision ray as a separate routine, so stopping one does not
        // stop the other. If the blink loop is still in its first wait, stopping it also keeps the
        // ray from starting.
        Runtime.Routines.Stop(blinkingCor);
        Runtime.Routines.Stop(visionRayCor);
        if (visionRayTr.IsAlive())
        {
            visionRayTr.GameObject.SetActive(false);
        }
    }
}
