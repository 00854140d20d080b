using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Content;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// A briefcase locked by its latches. Once <see cref="briefcaseButtonsCount"/> distinct latches report a click
/// it is open at once (the loot inside can be taken), then after <see cref="waitTimeBeforeOpening"/> the lid
/// swings open through the physics engine, the highlight moves from the briefcase to the loot, and the level
/// shows its info message and moves the hand to stage 1. A woken guard closes it again; a binding can throw it.
/// </summary>
public sealed class BriefcaseController : Component
{
    /// <summary>Degrees per second the lid turns about its own x axis while opening (closing turns the other way).</summary>
    private const float LidTurnDegreesPerSecond = -69f;

    /// <summary>Part of the lid's movement after which the highlight switches.</summary>
    private const float OutlineSwitchAt = 0.369f;

    // Tuning.

    /// <summary>Distinct latches that must be clicked before the briefcase opens.</summary>
    public int briefcaseButtonsCount = 2;

    /// <summary>Rate of the lid's movements, per second: each lasts 1 / this seconds.</summary>
    public float openAnimSpeed = 1f;

    /// <summary>Seconds between the last click and the lid starting to move.</summary>
    [AllowedRange(0f, 1f)]
    public float waitTimeBeforeOpening = 1f;

    /// <summary>Upper bound of the throw impulse (mass × world units per second); a throw takes half to all of it.</summary>
    public float maxThrowForce = 10f;

    /// <summary>Direction of the throw impulse; its length scales the impulse.</summary>
    public Vector3 throwDir;

    // References.

    /// <summary>The lid; its object carries its own rigid body.</summary>
    public Transform? topPartTr;

    /// <summary>The briefcase's own highlights, shown until it opens.</summary>
    public Outline[] briefcaseOutlines = [];

    /// <summary>A collider object at the briefcase's front, deactivated when it opens.</summary>
    public GameObject? frontCollider;

    /// <summary>Highlights of the loot inside, shown only while the lid is open.</summary>
    public Outline[] stealTargetsOutlines = [];

    // Run-time state.

    /// <summary>Distinct clicks counted so far.</summary>
    public int buttonsClickedCount;

    /// <summary>Identifiers of the latch objects already counted.</summary>
    [NonSerialized]
    public HashSet<int> buttonsClickedIDs = new(8);

    /// <summary>Open state; the money inside is takeable while it is true.</summary>
    public bool isBriefcaseOpen;

    private readonly LidTurn _openTurn = new();
    private readonly LidTurn _closeTurn = new();
    private readonly LidRoutine _openLid = new();
    private readonly LidRoutine _closeLid = new();
    private Action? _showTargetsOutlines;
    private Action? _hideTargetsOutlines;

    /// <summary>Set by the first throw; later throws do nothing.</summary>
    public bool isThrown;

    public bool IsBriefcaseOpen() => isBriefcaseOpen;

    /// <summary>A latch reports a click; the last distinct one needed opens the briefcase.</summary>
    public void ButtonClicked(int instanceID)
    {
        if (buttonsClickedCount >= briefcaseButtonsCount || !buttonsClickedIDs.Add(instanceID))
        {
            return;
        }

        buttonsClickedCount++;
        if (buttonsClickedCount == briefcaseButtonsCount)
        {
            OpenBriefcase();
        }
    }

    /// <summary>Closes an open briefcase: the lid turns back and the loot's highlight goes off. Latches cannot reopen it.</summary>
    public void CloseBriefcase()
    {
        if (!isBriefcaseOpen)
        {
            return;
        }

        isBriefcaseOpen = false;
        StartLid(opening: false);
    }

    /// <summary>Throws the briefcase once: its body is released and pushed along <see cref="throwDir"/> by a random share of <see cref="maxThrowForce"/>.</summary>
    [Bindable]
    public void ThrowBriefcase()
    {
        if (isThrown)
        {
            return;
        }

        isThrown = true;
        var body = GameObject.GetComponent<RigidBody>();
        if (!body.IsAlive())
        {
            return;
        }

        body.IsKinematic = false;
        float force = Runtime.Random.Range(0.5f * maxThrowForce, maxThrowForce);
        body.AddImpulse(throwDir * force);
    }

    protected override void OnFirstFrame()
    {
        SetEnabled(stealTargetsOutlines, false);

        // The lid's calls at the outline switch, made while the level loads rather than as the lid turns.
        _showTargetsOutlines ??= SwitchOutlineToTarget;
        _hideTargetsOutlines ??= HideTargetsOutlines;
    }

    private void OpenBriefcase()
    {
        if (isBriefcaseOpen)
        {
            return;
        }

        // Open before the lid moves: the loot is takeable from this moment.
        isBriefcaseOpen = true;
        if (frontCollider.IsAlive())
        {
            frontCollider.SetActive(false);
        }

        StartLid(opening: true);
    }

    private void StartLid(bool opening)
    {
        var kept = opening ? _openLid : _closeLid;
        var lid = kept.InUse ? new LidRoutine() : kept;
        lid.Begin(this, opening);
        Runtime.Routines.Start(lid);
    }

    /// <summary>
    /// The lid's opening (after <see cref="waitTimeBeforeOpening"/>, then the level's info and stage 1) or its closing, a frame's
    /// turn at a time. Kept, as a briefcase opened or closed in play starts it (no allocation when it starts).
    /// </summary>
    private sealed class LidRoutine : KeptRoutine
    {
        private BriefcaseController? _owner;
        private bool _opening;

        public void Begin(BriefcaseController owner, bool opening)
        {
            Started();
            _owner = owner;
            _opening = opening;
        }

        public override bool MoveNext()
        {
            if (_owner is not { } o)
            {
                return false;
            }

            switch (Step)
            {
                case 0 when _opening:
                    Step = 1;
                    Current = Wait.Seconds(o.waitTimeBeforeOpening);
                    return true;
                case 0:
                case 1:
                    if (_opening)
                    {
                        o._openTurn.Begin(o, LidTurnDegreesPerSecond, o._showTargetsOutlines ??= o.SwitchOutlineToTarget);
                    }
                    else
                    {
                        o._closeTurn.Begin(o, -LidTurnDegreesPerSecond, o._hideTargetsOutlines ??= o.HideTargetsOutlines);
                    }

                    Step = 2;
                    return Turn(o);
                default:
                    return Turn(o);
            }
        }

        protected override void OnEnded() => _owner = null;

        private bool Turn(BriefcaseController o)
        {
            if ((_opening ? o._openTurn : o._closeTurn).Step())
            {
                Current = Wait.NextFrame;
                return true;
            }

            if (_opening)
            {
                LevelsManager.instance?.SetCurrentLevelInfo();
                LevelsManager.instance?.UpdateLevelStateConfig(1, false);
            }

            return false;
        }
    }

    /// <summary>
    /// One turn of the lid by the physics engine's move-rotation, each frame's time's worth, until its time is up;
    /// kept and reused (the open and the close have one each), so a turn in play makes no iterator of its own.
    /// </summary>
    private sealed class LidTurn
    {
        private BriefcaseController _owner = null!;
        private RigidBody? _lid;
        private Action _atSwitch = null!;
        private float _degreesPerSecond;
        private float _t = 1f;
        private bool _switched;
        private Quaternion _goal;
        private Quaternion _seen;
        private bool _hasGoal;

        public void Begin(BriefcaseController owner, float degreesPerSecond, Action atSwitch)
        {
            _owner = owner;
            _lid = owner.topPartTr.IsAlive() ? owner.topPartTr.GameObject.GetComponent<RigidBody>() : null;
            owner.Runtime.Audio.PlayAt(Sounds.BriefcaseLid, owner.topPartTr.IsAlive() ? owner.topPartTr.Position : owner.Transform.Position);
            _degreesPerSecond = degreesPerSecond;
            _atSwitch = atSwitch;
            _t = 0f;
            _switched = false;
            _hasGoal = false;
        }

        /// <summary>One frame's turn; false (and nothing done) once the turn is over.</summary>
        public bool Step()
        {
            if (_t >= 1f)
            {
                return false;
            }

            var time = _owner.Runtime.Time;
            _t += time.DeltaTime * _owner.openAnimSpeed;
            if (!_switched && _t >= OutlineSwitchAt)
            {
                _switched = true;
                _atSwitch();
            }

            if (_lid.IsAlive())
            {
                // The frame's own time's worth, so a slow frame turns as far as the steps it stands for. A frame that ran no
                // physics step left the last goal unreached (the lid is where it was): this one goes on from that goal.
                float angle = _degreesPerSecond * _owner.openAnimSpeed * time.DeltaTime;
                var current = _lid.Rotation;
                var from = _hasGoal && current == _seen ? _goal : current;
                _goal = from * Rotations.FromEuler(new Vector3(angle, 0f, 0f));
                _seen = current;
                _hasGoal = true;
                _lid.MoveRotation(_goal);
            }

            return true;
        }
    }

    private void SwitchOutlineToTarget()
    {
        SetEnabled(briefcaseOutlines, false);
        SetEnabled(stealTargetsOutlines, true);
    }

    private void HideTargetsOutlines() => SetEnabled(stealTargetsOutlines, false);

    private static void SetEnabled(Outline[] outlines, bool enabled)
    {
        foreach (var outline in outlines)
        {
            if (outline.IsAlive())
            {
                outline.Enabled = enabled;
            }
        }
    }
}
