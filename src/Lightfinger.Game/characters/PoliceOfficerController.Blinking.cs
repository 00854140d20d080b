using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

public sealed partial class PoliceOfficerController
{
    private readonly Blinking _blinking = new();

    /// <summary>
    /// His blink loop: a first wait, then the vision ray starts, then while he should blink his eyes shut, stay shut a
    /// moment, open, and wait again. Kept, as every officer starts it with his first frame in play (no allocation when it
    /// starts).
    /// </summary>
    private sealed class Blinking : OfficerRoutine
    {
        private const int FirstWait = 0;
        private const int RayStart = 1;
        private const int Shutting = 2;
        private const int Shut = 3;
        private const int Opening = 4;
        private const int BetweenBlinks = 5;

        /// <summary>How far the eyes have shut or opened (0 to 1), or how long they have been shut.</summary>
        private float _t;

        protected override bool MoveOn(PoliceOfficerController o)
        {
            switch (Step)
            {
                case FirstWait:
                    Step = RayStart;
                    Current = Wait.Seconds(o.blinkingRate);
                    return true;
                case RayStart:
                    o.currentVisionT = 1f;
                    o.Runtime.Routines.Stop(o.visionRayCor);
                    o._visionRayScaling.Begin(o);
                    o.visionRayCor = o.Runtime.Routines.Start(o._visionRayScaling);
                    return NextBlink(o);
                case Shutting:
                    return ShutStep(o);
                case Shut:
                    return ShutEyesStep(o);
                case Opening:
                    return OpenStep(o);
                default:
                    return NextBlink(o);
            }
        }

        private bool NextBlink(PoliceOfficerController o)
        {
            if (!o.shouldBlink)
            {
                return false;
            }

            Step = Shutting;
            _t = 0f;
            return ShutStep(o);
        }

        private bool ShutStep(PoliceOfficerController o)
        {
            if (EyesFrame(o, ref _t, EyesClosed, opening: false))
            {
                return true;
            }

            o.UpdateEyeShapeKey(EyesClosed);
            Step = Shut;
            _t = 0f;
            return ShutEyesStep(o);
        }

        private bool ShutEyesStep(PoliceOfficerController o)
        {
            if (_t < o.eyesShutTime)
            {
                _t += o.Runtime.Time.DeltaTime;
                o.UpdateEyeShapeKey(EyesClosed);
                Current = Wait.NextFrame;
                return true;
            }

            Step = Opening;
            _t = 0f;
            return OpenStep(o);
        }

        private bool OpenStep(PoliceOfficerController o)
        {
            if (EyesFrame(o, ref _t, EyesClosed, opening: true))
            {
                return true;
            }

            o.UpdateEyeShapeKey(EyesOpen);
            Step = BetweenBlinks;
            Current = Wait.Seconds(o.blinkingRate);
            return true;
        }
    }
}
