using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Characters;

/// <summary>The officer's eyes, blinking, vision ray and sleep, with the wake sequence that catches the player.</summary>
public sealed partial class PoliceOfficerController
{
    private const float AwakeThreshold = 0.01f;
    private const float AlertDistanceStep = 0.5f;
    private const float AlertTimeStep = 0.3f;
    private const float AlertValueStep = 0.2f;
    private const float LaughSeconds = 2f;
    private const float LaughStep = 0.5f;
    private const float ZzzClearRadius = 1.5f;

    /// <summary>His animator's startle on waking, and how long a startle lasts without it.</summary>
    private const string WakeState = AnimatorNames.Officer.WakeState;
    private const float StartleSeconds = 0.6f;

    private readonly LaughAfterTheStartle _laugh = new();

    /// <summary>The alertness each alert step leaves a nudged sleeper with, one step after another up to waking him (0.2 to 0.8).</summary>
    public static IReadOnlyList<float> AlertStepLevels { get; } =
        [.. Enumerable.Range(1, (int)MathF.Round(WakeAlertness / AlertValueStep)).Select(i => i * AlertValueStep)];

    /// <summary>The eye weight he shows at <paramref name="alertness"/> while he stirs or settles: shut at 0, open at 1.</summary>
    public static float EyeWeightAt(float alertness) => EyesClosed - (alertness * EyesClosed);

    /// <summary>Starts the blink loop (and, after its first wait, the vision ray). A running loop is not stopped.</summary>
    public void StartBlinking()
    {
        shouldBlink = true;
        var blinking = _blinking.InUse ? new Blinking() : _blinking;
        blinking.Begin(this);
        blinkingCor = Runtime.Routines.Start(blinking);
    }

    /// <summary>Puts an officer who can sleep, and is not already asleep, to sleep.</summary>
    public void GoToSleep()
    {
        if (!canSleep || isAsleep || SleepIsOver)
        {
            return;
        }

        Fire(OfficerEvent.Sleep);
        shouldBlink = false;
        isAsleep = true;
        Runtime.Routines.Stop(blinkingCor);
        Runtime.Routines.Stop(sleepingCor);
        var sleeping = _sleeping.InUse ? new Sleeping() : _sleeping;
        sleeping.Begin(this);
        sleepingCor = Runtime.Routines.Start(sleeping);
    }

    /// <summary>Sets the eye weight: 0 open, 100 shut. Logs when the officer has no skinned mesh or it has no blend shape.</summary>
    public void UpdateEyeShapeKey(float value)
    {
        if (!playerSkinMR.IsAlive())
        {
            Runtime.Log.Error("The officer " + GameObject.Name + " has no skinned mesh assigned for his eyes.");
            return;
        }

        if (playerSkinMR.BlendShapeCount == 0)
        {
            Runtime.Log.Warning("Blend shape index out of range.");
            return;
        }

        playerSkinMR.SetBlendShapeWeight(0, value);
    }

    /// <summary>
    /// Eases the vision ray's scale towards the alertness's one each frame while the ray lives; kept and reused by its
    /// officer, as it starts with his first blink (in the menu too).
    /// </summary>
    private sealed class VisionRayScaling : IEnumerator<Wait>
    {
        private PoliceOfficerController? _officer;

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Begin(PoliceOfficerController officer) => _officer = officer;

        public bool MoveNext()
        {
            if (_officer is not { } o || !o.visionRayTr.IsAlive())
            {
                return false;
            }

            var ray = o.visionRayTr;
            var target = o.minVisionScale + ((o.maxVisionScale - o.minVisionScale) * Math.Clamp(o.currentVisionT, 0f, 1f));
            var scale = ray.LocalScale;
            float remaining = Vector3.Distance(scale, target);
            float step = o.Runtime.Time.DeltaTime * o.visionAnimSpeed;
            ray.LocalScale = remaining <= step || remaining == 0f ? target : scale + ((target - scale) / remaining * step);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => _officer = null;
    }

    /// <summary>
    /// A stirring frame's watch: the hand near enough (by the alert ratio between his spot distances, the distance
    /// buffer pushing each next step further in) is an alert step: more alertness, a longer window; at 0.8, or with
    /// the hand within <see cref="minSpotDistance"/>, he wakes.
    /// </summary>
    private void WatchWhileStirring(ref float alertTime, ref float alertnessDistanceBuffer)
    {
        float d = visionRayTr.IsAlive() && visionCheckTargetTr.IsAlive()
            ? Vector3.Distance(visionRayTr.Position, visionCheckTargetTr.Position)
            : float.PositiveInfinity;
        if (maxSpotDistance != minSpotDistance)
        {
            float r = Math.Clamp((d + alertnessDistanceBuffer - maxSpotDistance) / (minSpotDistance - maxSpotDistance), 0f, 1f);
            if (r > 0.5f)
            {
                alertnessDistanceBuffer += AlertDistanceStep;
                alertTime += AlertTimeStep;
                alertValue += AlertValueStep;
                if (alertValue >= WakeAlertness)
                {
                    isAsleep = false;
                }
            }
        }

        if (d < minSpotDistance)
        {
            isAsleep = false;
        }
    }

    /// <summary>Where his voice is heard from: the effects' pivot, or himself.</summary>
    private Vector3 SoundPoint => sleepingFXPivot.IsAlive() ? sleepingFXPivot.Position : Transform.Position;

    private static bool IsLevelLost => GameManager.instance?.gameState == GameState.GameOver;

    /// <summary>Once he has turned on the thief, or the level is lost, he does not sleep again.</summary>
    private bool SleepIsOver => _turnedAngry || IsLevelLost;

    /// <summary>
    /// The eyes start to open: his "z"s vanish, the snoring stops and the alert sounds, once per doze. Once the level is lost only a
    /// snoring officer is alerted (the bump that lost it woke him); one not yet asleep then is not.
    /// </summary>
    private void StirFromSleep()
    {
        // His "z"s go as his eyes open; they do not hang on over a waking man.
        EffectsManager.instance?.SwitchOffNear(EffectType.SleepingZZZ, SoundPoint, ZzzClearRadius);
        bool wasSnoring = snoreSound.IsSet;
        Runtime.Audio.Stop(ref snoreSound);
        if (!_alertSounded && (wasSnoring || !IsLevelLost))
        {
            _alertSounded = true;
            Runtime.Audio.PlayAt(Sounds.Alert, SoundPoint);
        }
    }

    /// <summary>
    /// His laugh at a loss, once he is startled awake: after his startle clip when his animator plays one, else after
    /// <see cref="StartleSeconds"/>; whatever he does next (a loss may already turn him on the thief). Kept, as every loss
    /// starts it in play (no allocation when it starts).
    /// </summary>
    private sealed class LaughAfterTheStartle : OfficerRoutine
    {
        protected override bool MoveOn(PoliceOfficerController o)
        {
            switch (Step)
            {
                case 0:
                    // His animator takes the startle in the frame after the wake.
                    Step = 1;
                    Current = Wait.NextFrame;
                    return true;
                case 1:
                    var state = o.policeCharAnimator.IsAlive() ? o.policeCharAnimator.GetCurrentStateInfo(0) : default;
                    float startle = state.Name == WakeState ? state.Length * (1f - Math.Clamp(state.NormalizedTime, 0f, 1f)) : StartleSeconds;
                    Step = 2;
                    Current = Wait.Seconds(startle);
                    return true;
                default:
                    o.Runtime.Audio.PlayAt(Sounds.Laugh, o.SoundPoint);
                    return false;
            }
        }
    }

    private void RequestEffect(EffectsManager? effects, EffectType type)
    {
        if (effects.IsAlive() && sleepingFXPivot.IsAlive())
        {
            effects.RequestEffect(type, sleepingFXPivot.Position, Vector3.Zero);
        }
    }
}
