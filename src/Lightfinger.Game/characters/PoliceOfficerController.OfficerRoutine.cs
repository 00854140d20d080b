using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Characters;

public sealed partial class PoliceOfficerController
{
    /// <summary>A kept routine of one officer: it holds him from its begin until it ends, and stops at once without him.</summary>
    private abstract class OfficerRoutine : KeptRoutine
    {
        private PoliceOfficerController? _officer;

        public void Begin(PoliceOfficerController officer)
        {
            Started();
            _officer = officer;
        }

        public sealed override bool MoveNext() => _officer is { } o && MoveOn(o);

        /// <summary>Runs the routine on from <see cref="KeptRoutine.Step"/>; false when it is over.</summary>
        protected abstract bool MoveOn(PoliceOfficerController o);

        protected override void OnEnded() => _officer = null;

        /// <summary>
        /// One frame of his eyes shutting (from open to <paramref name="from"/>) or opening (from <paramref name="from"/>),
        /// <paramref name="t"/> their progress at his blink speed; false, with nothing done, once <paramref name="t"/> reaches 1.
        /// </summary>
        protected bool EyesFrame(PoliceOfficerController o, ref float t, float from, bool opening)
        {
            if (t >= 1f)
            {
                return false;
            }

            t += o.Runtime.Time.DeltaTime * o.blinkSpeed;
            float done = Math.Clamp(t, 0f, 1f);
            o.UpdateEyeShapeKey(opening ? from - (from * done) : from * done);
            Current = Wait.NextFrame;
            return true;
        }
    }
}
