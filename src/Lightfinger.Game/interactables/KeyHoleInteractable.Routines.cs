/*
 * Runs the sequence that follows a key entering the lock, as two routines chained one after the
 * other. StartKeyTurn hands the lock's key to KeyTurn, whose last step marks the keyhole activated
 * and calls StartDoorSlide; DoorSlide then moves the door and reports a lost level or a completed
 * target. Both read durations and targets from the keyhole on each step, but fix their starting
 * pose once, on the first. A missing key, door or guard ends the chain at that point, so nothing
 * after it happens.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Services;

namespace Lightfinger.Game.Interactables;

/// <summary>The key's turn in the lock and the door's slide, as routines the keyhole keeps (no allocation when a key goes in).</summary>
public sealed partial class KeyHoleInteractable
{
    private readonly KeyTurn _keyTurn = new();
    private readonly DoorSlide _doorSlide = new();

    /// <summary>A global routine: turns <paramref name="key"/> by <see cref="targetEuler"/> over <see cref="keyTurnDuration"/>, then opens the door.</summary>
    private void StartKeyTurn(Transform? key)
    {
        // Begin has to come before Start: MoveNext ends at once while the routine holds no
        // keyhole.
        _keyTurn.Begin(this, key);
        Runtime.Routines.Start(_keyTurn);
    }

    /// <summary>A global routine: slides the door to <see cref="targetPrisonDoorPos"/> over <see cref="prisonDoorOpenDuration"/>, then reports the outcome.</summary>
    private void StartDoorSlide()
    {
        _doorSlide.Begin(this);
        Runtime.Routines.Start(_doorSlide);
    }

    private sealed class KeyTurn : KeptRoutine
    {
        private KeyHoleInteractable? _lock;
        private Transform? _key;
        private Quaternion _initial;
        private Quaternion _target;
        private float _elapsed;

        public void Begin(KeyHoleInteractable keyHole, Transform? key)
        {
            Started();
            _lock = keyHole;
            _key = key;
        }

        public override bool MoveNext()
        {
            if (_lock is not { } l)
            {
                return false;
            }

            if (Step == 0)
            {
                if (!_key.IsAlive())
                {
                    l.Runtime.Log.Error("The keyhole " + l.GameObject.Name + " has no key in the lock to turn.");
                    return false;
                }

                _initial = _key.LocalRotation;
                // The offset is the right-hand factor, so it turns about the key's own axes rather
                // than its parent's.
                _target = _initial * Rotations.FromEuler(l.targetEuler);
                _elapsed = 0f;
                Step = 1;
            }

            // Elapsed time is used before it is advanced, so the first frame shows the starting
            // pose. With a duration of 1 and frames of 0.25 s the fractions are 0, 0.25, 0.5 and
            // 0.75; the next step skips this block. A duration of zero skips it from the start, so
            // the division below never sees zero.
            if (_elapsed < l.keyTurnDuration)
            {
                // Checked again on each step because the key can be destroyed between frames; the
                // door then stays shut.
                if (!_key.IsAlive())
                {
                    return false;
                }

                _key.LocalRotation = Quaternion.Slerp(_initial, _target, Math.Clamp(_elapsed / l.keyTurnDuration, 0f, 1f));
                _elapsed += l.Runtime.Time.DeltaTime;
                Current = Wait.NextFrame;
                return true;
            }

            if (!_key.IsAlive())
            {
                return false;
            }

            // The last interpolated pose falls short of the target, so the exact one is set here.
            _key.LocalRotation = _target;
            l.isActivated = true;
            l.Runtime.Audio.PlayAt(Sounds.Unlock, l.Transform.Position);
            l.StartDoorSlide();
            return false;
        }

        protected override void OnEnded()
        {
            _lock = null;
            _key = null;
        }
    }

    private sealed class DoorSlide : KeptRoutine
    {
        private KeyHoleInteractable? _lock;
        private Vector3 _start;
        private float _elapsed;

        public void Begin(KeyHoleInteractable keyHole)
        {
            Started();
            _lock = keyHole;
        }

        public override bool MoveNext()
        {
            if (_lock is not { } l)
            {
                return false;
            }

            var door = l.prisonDoor;
            if (Step == 0)
            {
                if (!door.IsAlive())
                {
                    l.Runtime.Log.Error("The keyhole " + l.GameObject.Name + " has no prison door to open.");
                    return false;
                }

                // Kept for the whole slide: both the interpolation and the guard's distance are
                // measured from it.
                _start = door.Position;
                l.Runtime.Audio.PlayAt(Sounds.DoorSlide, _start);
                _elapsed = 0f;
                Step = 1;
            }

            if (_elapsed < l.prisonDoorOpenDuration)
            {
                if (!door.IsAlive())
                {
                    return false;
                }

                // Constant speed: 0.3 s into a 1.2 s slide the door is a quarter of the way.
                door.Position = _start + ((l.targetPrisonDoorPos - _start) * Math.Clamp(_elapsed / l.prisonDoorOpenDuration, 0f, 1f));
                _elapsed += l.Runtime.Time.DeltaTime;
                Current = Wait.NextFrame;
                return true;
            }

            if (!door.IsAlive())
            {
                return false;
            }

            door.Position = l.targetPrisonDoorPos;
            if (!l.policeGuard.IsAlive())
            {
                l.Runtime.Log.Error("The keyhole " + l.GameObject.Name + " has no guard; the door's outcome cannot be decided.");
                return false;
            }

            // Measured from where the door stood closed, not where it ends up.
            float d2 = Vector3.DistanceSquared(_start, l.policeGuard.Position);
            // Both sides are squared: a setting of 4 loses within 2 units. A guard at exactly that
            // distance does not lose the level.
            if (d2 < l.policeNearLoseDistance)
            {
                LevelsManager.instance?.LevelLost(LossRoute.GuardNear);
            }
            else
            {
                LevelsManager.instance?._OnTargetAchivedActionCall();
            }

            return false;
        }

        protected override void OnEnded() => _lock = null;
    }
}
