using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

public sealed partial class PoliceOfficerController
{
    private readonly Sleeping _sleeping = new();

    /// <summary>
    /// His sleep from nodding off to the wake: he dozes off and his eyes shut, then each frame he snores, stirs or settles
    /// by his alertness until he wakes or the sleep is over; then he catches the thief, his eyes open, the level is lost
    /// and he laughs. Kept, as every sleeper starts it as play starts (no allocation when it starts).
    /// </summary>
    private sealed class Sleeping : OfficerRoutine
    {
        private const int NoddingOff = 0;
        private const int Dozing = 1;
        private const int EyesShutting = 2;
        private const int Asleep = 3;
        private const int EyesOpening = 4;
        private const int Laughing = 5;

        private EffectsManager? _effects;

        /// <summary>How far his eyes have shut or opened (0 to 1), or how long he has laughed.</summary>
        private float _t;

        /// <summary>The eye weight his eyes open from on waking.</summary>
        private float _from;

        private float _sleepingFXTimer;
        private float _alertTime;
        private float _alertnessDistanceBuffer;

        protected override bool MoveOn(PoliceOfficerController o)
        {
            switch (Step)
            {
                case NoddingOff:
                    Step = Dozing;
                    Current = Wait.Seconds(o.fallAsleepDelay);
                    return true;
                case Dozing:
                    o._noddingOff = true;
                    Step = EyesShutting;
                    _t = 0f;
                    if (!o.SleepIsOver)
                    {
                        o.SetBool(TextResources.POLICE_SLEEPING_ANIM, true);
                        Current = Wait.Seconds(o.blinkingRate);
                        return true;
                    }

                    return ShutStep(o);
                case EyesShutting:
                    return ShutStep(o);
                case Asleep:
                    return SleepStep(o);
                case EyesOpening:
                    return OpenStep(o);
                default:
                    _t += LaughStep;
                    return LaughBeat(o);
            }
        }

        protected override void OnEnded()
        {
            base.OnEnded();
            _effects = null;
        }

        private bool ShutStep(PoliceOfficerController o)
        {
            if (!o.SleepIsOver && EyesFrame(o, ref _t, EyesClosed, opening: false))
            {
                o.currentVisionT = 1f - _t;
                return true;
            }

            if (!o.SleepIsOver)
            {
                o.UpdateEyeShapeKey(EyesClosed);
            }

            o.Fire(OfficerEvent.EyesShut);
            _sleepingFXTimer = 0f;
            _alertTime = 1f;
            _alertnessDistanceBuffer = 0f;
            _effects = EffectsManager.instance;
            Step = Asleep;
            return SleepStep(o);
        }

        private bool SleepStep(PoliceOfficerController o)
        {
            if (!o.isAsleep || o.SleepIsOver)
            {
                return Wake(o);
            }

            // Which of his sleeping states this frame is: his alertness and what is left of his alert window say.
            o.Fire(o.alertValue < AwakeThreshold ? OfficerEvent.Calmed : _alertTime > 0f ? OfficerEvent.Alerted : OfficerEvent.AlertSpent);
            switch (o.State)
            {
                case OfficerState.Snoring:
                    Snore(o);
                    break;
                case OfficerState.Stirring:
                    if (o.snoreSound.IsSet)
                    {
                        o.StirFromSleep();
                    }

                    _alertTime -= o.Runtime.Time.DeltaTime;
                    o.UpdateEyeShapeKey(EyeWeightAt(o.alertValue));
                    o.currentVisionT = o.alertValue;
                    o.WatchWhileStirring(ref _alertTime, ref _alertnessDistanceBuffer);
                    break;
                default:
                    Settle(o);
                    break;
            }

            Current = Wait.NextFrame;
            return true;
        }

        private void Snore(PoliceOfficerController o)
        {
            if (!o.snoreSound.IsSet)
            {
                o.snoreSound = o.Runtime.Audio.Loop(Sounds.Snore, o.SoundPoint);
                o._alertSounded = false;
            }

            o.UpdateEyeShapeKey(EyesClosed);
            _sleepingFXTimer += o.Runtime.Time.DeltaTime;
            if (_sleepingFXTimer > o.sleepingFXRate)
            {
                _sleepingFXTimer = 0f;
                o.RequestEffect(_effects, EffectType.SleepingZZZ);
            }
        }

        private void Settle(PoliceOfficerController o)
        {
            if (o.snoreSound.IsSet)
            {
                o.StirFromSleep();
            }

            _alertTime = 0f;
            o.alertValue -= o.Runtime.Time.DeltaTime * o.alertCoolSpeed;
            if (o.alertValue < AwakeThreshold)
            {
                o.alertValue = 0f;
                _alertnessDistanceBuffer = 0f;
            }

            o.currentVisionT = o.alertValue;
            o.UpdateEyeShapeKey(EyeWeightAt(o.alertValue));
        }

        private bool Wake(PoliceOfficerController o)
        {
            o.Fire(OfficerEvent.Woke);
            // A loss ends the sleep for good, whether or not anything woke him: an angry officer never dozes off.
            o.isAsleep = false;
            o.StirFromSleep();
            if (o.policeMainItem.IsAlive())
            {
                o.policeMainItem.CloseBriefcase();
            }

            MovingHandController.instance?.GotHandcuffed();
            o.SetBool(TextResources.POLICE_WIN_ANIM, true);
            o.RequestEffect(EffectsManager.instance, EffectType.LaughingFail);
            var laugh = o._laugh.InUse ? new LaughAfterTheStartle() : o._laugh;
            laugh.Begin(o);
            o.StartRoutine(laugh);

            // Woken by the loss his eyes open from wherever they are; they never shut again first.
            _from = o.SleepIsOver && o.playerSkinMR.IsAlive() ? o.playerSkinMR.GetBlendShapeWeight(0) : EyesClosed;
            Step = EyesOpening;
            _t = 0f;
            return OpenStep(o);
        }

        private bool OpenStep(PoliceOfficerController o)
        {
            if (EyesFrame(o, ref _t, _from, opening: true))
            {
                return true;
            }

            o.UpdateEyeShapeKey(EyesOpen);
            Step = Laughing;
            _t = 0f;
            LevelsManager.instance?.LevelLost(LossRoute.Woken);
            return LaughBeat(o);
        }

        private bool LaughBeat(PoliceOfficerController o)
        {
            if (_t >= LaughSeconds)
            {
                return false;
            }

            o.RequestEffect(EffectsManager.instance, EffectType.LaughingFail);
            Current = Wait.Seconds(1f);
            return true;
        }
    }
}
