using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Presentation;

/// <summary>
/// A trigger volume that swells <see cref="container"/> to <see cref="targetScale"/> while an officer (a collider on
/// the Enemy layer) is inside it, and shrinks it back to its first-frame scale when he leaves: a hedge or a doormat
/// that puffs up as he walks through. One scale change runs at a time; a new one starts from the scale reached.
/// </summary>
public sealed class TriggerScaleChange : Component
{
    /// <summary>The container's local scale while something counted is inside.</summary>
    public Vector3 targetScale = new(2f, 2f, 2f);

    /// <summary>Scale change per second, measured as the length of the scale vector's difference.</summary>
    [AllowedRange(0.001f, 1000f)]
    public float scaleSpeed = 2f;

    /// <summary>The object whose local scale changes.</summary>
    public GameObject? container;

    /// <summary>The container's local scale on the first frame.</summary>
    [NonSerialized]
    public Vector3 initialScale;

    /// <summary>Whether a counted collider is inside.</summary>
    [NonSerialized]
    public bool playerInside;

    [NonSerialized]
    public RoutineHandle scaleCor;

    private readonly ScaleChange _scaleChange = new();

    protected override void OnFirstFrame()
    {
        if (container.IsAlive())
        {
            initialScale = container.Transform.LocalScale;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != TextResources.LAYER_ENEMY || playerInside)
        {
            return;
        }

        playerInside = true;
        StartScaleChange(targetScale);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Layer != TextResources.LAYER_ENEMY || !playerInside)
        {
            return;
        }

        playerInside = false;
        StartScaleChange(initialScale);
    }

    private void StartScaleChange(Vector3 target)
    {
        StopRoutine(scaleCor);
        if (container.IsAlive())
        {
            _scaleChange.Begin(this, container.Transform, target);
            scaleCor = StartRoutine(_scaleChange);
        }
    }

    /// <summary>
    /// Eases a transform's local scale from where it is to a target at <see cref="scaleSpeed"/>, stopping if its object goes.
    /// Kept, as every officer passing starts one in play (no allocation when it starts).
    /// </summary>
    private sealed class ScaleChange : KeptRoutine
    {
        private TriggerScaleChange? _owner;
        private Transform? _tr;
        private Vector3 _start;
        private Vector3 _target;
        private float _duration;
        private float _elapsed;

        public void Begin(TriggerScaleChange owner, Transform tr, Vector3 target)
        {
            Started();
            _owner = owner;
            _tr = tr;
            _target = target;
        }

        public override bool MoveNext()
        {
            if (_owner is not { } o || _tr is not { } tr)
            {
                return false;
            }

            if (Step == 0)
            {
                _start = tr.LocalScale;
                _duration = Vector3.Distance(_target, _start) / o.scaleSpeed;
                _elapsed = 0f;
                Step = 1;
            }

            if (_elapsed < _duration)
            {
                _elapsed += o.Runtime.Time.DeltaTime;
                if (!tr.GameObject.IsAlive())
                {
                    return false;
                }

                tr.LocalScale = _start + ((_target - _start) * Math.Clamp(_elapsed / _duration, 0f, 1f));
                Current = Wait.NextFrame;
                return true;
            }

            if (tr.GameObject.IsAlive())
            {
                tr.LocalScale = _target;
            }

            return false;
        }

        protected override void OnEnded()
        {
            _owner = null;
            _tr = null;
        }
    }
}
