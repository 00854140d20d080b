/*
 * Opens play as a small state machine: StartCountDown passes the camera to Begin, then MoveNext
 * acts on Step at each resume, sets Current to the next wait and returns true until the last pause
 * is over. Fly repeats frame by frame until its progress reaches 1, and Go then sets the end pose
 * and calls StartGame. With hasCountdown off, the first resume goes straight to Go, without
 * flight, "GO!" text or sound.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Presentation;

/// <summary>The count-down that opens each level.</summary>
public sealed partial class CameraController
{
    private readonly CountDownRoutine _countDown = new();

    /// <summary>
    /// With a count-down, the camera's flight from its start pose while the seconds count down, then "GO!" and its sound;
    /// then the end pose, the game started, the "GO!" shown a while and a last pause. Kept, as every level's play starts it
    /// (no allocation when it starts).
    /// </summary>
    private sealed class CountDownRoutine : KeptRoutine
    {
        private const int Beginning = 0;
        private const int Flying = 1;
        private const int ShowingGo = 2;
        private const int Pausing = 3;
        private const int Over = 4;

        private CameraController? _camera;
        private int _seconds;
        /// <summary>
        /// Seconds since the shown number last changed; the flight's end depends on _t alone.
        /// </summary>
        private float _elapsed;
        private float _t;
        private float _speed;

        public void Begin(CameraController camera)
        {
            Started();
            _camera = camera;
        }

        public override bool MoveNext()
        {
            if (_camera is not { } c)
            {
                return false;
            }

            switch (Step)
            {
                case Beginning when c.hasCountdown:
                    _seconds = c.waitTime;
                    c.ShowCount(_seconds);
                    if (c.countDownText.IsAlive())
                    {
                        c.countDownText.GameObject.SetActive(true);
                    }

                    _elapsed = 0f;
                    _t = 0f;
                    // Progress per second: a waitTime of 3 gives 1/3, so the flight takes about
                    // three seconds of summed frame time.
                    _speed = 1f / c.waitTime;
                    return Fly(c);
                case Beginning:
                    return Go(c);
                case Flying when _t < 1f:
                    return Fly(c);
                case Flying:
                    if (c.countDownText.IsAlive())
                    {
                        c.countDownText.Text = GoText;
                        // GoSecondsLeft measures from this moment; it stays null when no label
                        // shows the text.
                        c._goShownAt = c.Runtime.Time.Time;
                    }

                    c.Runtime.Audio.Play(Sounds.CountdownGo);
                    return Go(c);
                case ShowingGo:
                    c._goShownAt = null;
                    if (c.countDownText.IsAlive())
                    {
                        c.countDownText.GameObject.SetActive(false);
                    }

                    Step = Pausing;
                    Current = Wait.Seconds(AfterCountDownSeconds);
                    return true;
                default:
                    Step = Over;
                    return false;
            }
        }

        /// <summary>
        /// From here MoveNext returns false until Begin supplies a camera again.
        /// </summary>
        protected override void OnEnded() => _camera = null;

        /// <summary>A frame of the flight, a second counted down each whole second.</summary>
        private bool Fly(CameraController c)
        {
            var dt = c.Runtime.Time.DeltaTime;
            _t += dt * _speed;
            float a = Math.Clamp(_t, 0f, 1f);
            // Rotation goes before position, as FramedFlightPosition frames the watchers with the
            // transform's current rotation.
            c.Transform.EulerAngles = Vector3.Lerp(c.startInitRot, c.startEndRot, a);
            c.Transform.Position = c.FramedFlightPosition(Vector3.Lerp(c.startInitPos, c.startEndPos, a));
            _elapsed += dt;
            if (_elapsed >= 1f)
            {
                _seconds--;
                // The overshoot is dropped, not carried over: with frames of 0.4 s the number
                // changes after 1.2 s, so it can lag behind the flight.
                _elapsed = 0f;
                c.ShowCount(_seconds);
            }

            Step = Flying;
            Current = Wait.NextFrame;
            return true;
        }

        private bool Go(CameraController c)
        {
            // Without a count-down this is the only placement, so the full end pose is set here,
            // rotation first again.
            c.Transform.EulerAngles = c.startEndRot;
            c.Transform.Position = c.FramedFlightPosition(c.startEndPos);
            GameManager.instance?.StartGame();
            Step = ShowingGo;
            Current = Wait.Seconds(GoTextSeconds);
            return true;
        }
    }
}
