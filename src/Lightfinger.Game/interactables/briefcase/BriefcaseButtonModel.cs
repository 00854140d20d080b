using System.Numerics;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Routines;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// One moving part of a briefcase latch, held in a button's pairs: the first entry of a pair is pressed
/// (it slides when it is a <see cref="BriefcaseButtonType.Button"/>), then the second swings open. Each
/// movement lasts 1 / <see cref="animSpeed"/> seconds of the pressed entry.
/// </summary>
public sealed class BriefcaseButtonModel
{
    // Tuning.

    public BriefcaseButtonType buttonType = BriefcaseButtonType.Button;

    /// <summary>Local position at rest (where a sliding entry starts), world units.</summary>
    public Vector3 normalPos;

    /// <summary>Local Euler angles (degrees) at rest (where a swinging entry starts).</summary>
    public Vector3 normalRot;

    /// <summary>Local position when pressed, world units.</summary>
    public Vector3 triggeredPos;

    /// <summary>Local Euler angles (degrees) when open.</summary>
    public Vector3 triggeredRot;

    /// <summary>Rate of each movement, per second: it lasts 1 / this seconds.</summary>
    [AllowedRange(0.1f, 3f)]
    public float animSpeed = 1f;

    // References.

    /// <summary>The part that moves.</summary>
    public Transform? movableTr;

    // Run-time state.

    /// <summary>Set once the entry has been pressed or opened; parts never return to rest.</summary>
    [NonSerialized]
    public bool isOpen;

    private readonly PressAndOpen _press = new();

    /// <summary>Presses this entry (once) and opens <paramref name="_hingeModel"/> after it, as a global routine.</summary>
    public void PressButton(BriefcaseButtonModel _hingeModel)
    {
        if (isOpen)
        {
            return;
        }

        isOpen = true;
        var runtime = (movableTr.IsAlive() ? movableTr : _hingeModel.movableTr)?.GameObject.Runtime;
        if (runtime is null)
        {
            return;
        }

        var press = _press.InUse ? new PressAndOpen() : _press;
        press.Begin(this, _hingeModel);
        runtime.Routines.Start(press);
    }

    /// <summary>
    /// The slide of a pressed entry (a button only), then the swing of its hinge at the pressed entry's speed. Kept, as a latch
    /// pressed in play starts it (no allocation when it starts).
    /// </summary>
    private sealed class PressAndOpen : KeptRoutine
    {
        private const int Sliding = 1;
        private const int Swinging = 2;

        private BriefcaseButtonModel? _pressed;
        private BriefcaseButtonModel? _hinge;
        private GameTime? _time;
        private float _slide;
        private float _swing;
        private Quaternion _from;
        private Quaternion _to;

        public void Begin(BriefcaseButtonModel pressed, BriefcaseButtonModel hinge)
        {
            Started();
            _pressed = pressed;
            _hinge = hinge;
        }

        public override bool MoveNext()
        {
            if (_pressed is not { } p || _hinge is not { } h)
            {
                return false;
            }

            switch (Step)
            {
                case 0:
                    _time = (p.movableTr.IsAlive() ? p.movableTr : h.movableTr)?.GameObject.Runtime?.Time;
                    if (_time is null)
                    {
                        return false;
                    }

                    if (p.buttonType == BriefcaseButtonType.Button)
                    {
                        _slide = 0f;
                        Step = Sliding;
                        return Slide(p, h);
                    }

                    return StartSwing(p, h);
                case Sliding:
                    return Slide(p, h);
                default:
                    return Swing(p, h);
            }
        }

        protected override void OnEnded()
        {
            _pressed = null;
            _hinge = null;
            _time = null;
        }

        private bool Slide(BriefcaseButtonModel p, BriefcaseButtonModel h)
        {
            if (_slide >= 1f)
            {
                return StartSwing(p, h);
            }

            _slide += _time!.DeltaTime * p.animSpeed;
            if (p.movableTr.IsAlive())
            {
                p.movableTr.LocalPosition = p.normalPos + ((p.triggeredPos - p.normalPos) * MathF.Min(_slide, 1f));
            }

            Current = Wait.NextFrame;
            return true;
        }

        private bool StartSwing(BriefcaseButtonModel p, BriefcaseButtonModel h)
        {
            h.isOpen = true;
            _from = Rotations.FromEuler(h.normalRot);
            _to = Rotations.FromEuler(h.triggeredRot);
            _swing = 0f;
            Step = Swinging;
            return Swing(p, h);
        }

        private bool Swing(BriefcaseButtonModel p, BriefcaseButtonModel h)
        {
            if (_swing >= 1f)
            {
                return false;
            }

            _swing += _time!.DeltaTime * p.animSpeed;
            if (h.movableTr.IsAlive())
            {
                h.movableTr.LocalRotation = Quaternion.Lerp(_from, _to, MathF.Min(_swing, 1f));
            }

            Current = Wait.NextFrame;
            return true;
        }
    }
}
