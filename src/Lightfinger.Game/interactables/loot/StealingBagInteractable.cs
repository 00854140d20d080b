using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Audio;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Routines;

namespace Lightfinger.Game.Interactables;

/// <summary>
/// The bag the loot goes into. Its mouth opens as the hand's main pivot comes near (blend shape 0 of
/// <see cref="bagMesh"/> falls from 100 at <see cref="nearDistTrigger"/> to 0 right above it, heights
/// ignored); touched by a player-layer collider it takes what the hand carries as one finished target.
/// The dropped loot is let go where it is and then settles into the sack: the loot's solid shape went off
/// when it was taken, so under gravity alone it would fall through the floor and out of the world.
/// </summary>
public sealed class StealingBagInteractable : BaseInteractableModel
{
    // Tuning.

    /// <summary>Horizontal distance, world units, at and beyond which the blend shape is at full weight.</summary>
    public float nearDistTrigger = 0.5f;

    // References.

    /// <summary>The bag's mesh; its blend shape 0 is driven.</summary>
    public SkinnedMeshRenderer? bagMesh;

    /// <summary>Where dropped loot comes to rest, in the bag's local space: deep in the sack, below the rim.</summary>
    private static readonly Vector3 StowedLocalPosition = new(0f, -0.17f, 0f);

    /// <summary>How dropped loot rests in the bag's local space: stood on end, so a stack wider than the mouth still fits.</summary>
    private static readonly Quaternion StowedLocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>World units per second at which dropped loot glides into the sack.</summary>
    private const float StowSpeed = 1.5f;

    private readonly StowGlide[] _stowGlides = [new(), new(), new()];

    // Run-time state.

    /// <summary>The hand's main pivot, set on the first frame.</summary>
    public Transform? targetTr;

    /// <summary>The mouth is (partly) open: its opening sound has played and plays again only once it has shut.</summary>
    [NonSerialized]
    public bool isMouthOpen;

    public override void TriggerInteraction(Collider interactingCollider)
    {
        var hand = PlayerHand(interactingCollider, "to interact with");
        if (hand is null)
        {
            return;
        }

        var carried = hand.currentAttachedObject;
        hand.DropAttachedObject(true);
        if (carried.IsAlive() && !hand.currentAttachedObject.IsAlive())
        {
            Runtime.Audio.PlayAt(Sounds.MoneyDrop, Transform.Position);
            Stow(carried);
        }
    }

    /// <summary>The running game's enabled sacks, in the order they were enabled.</summary>
    internal static IReadOnlyList<StealingBagInteractable> EnabledSacks => GameStatics.Get<Sacks>().List;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        GameStatics.Get<Sacks>().List.Add(this);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameStatics.Get<Sacks>().List.Remove(this);
    }

    protected override void OnFirstFrame() => targetTr = MovingHandController.instance?.GetAttachmentPivot(false);

    protected override void OnUpdate()
    {
        if (GameManager.instance?.gameState != GameState.Started || !targetTr.IsAlive())
        {
            return;
        }

        var d = Transform.Position - targetTr.Position;
        float horizontal = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
        float closed = nearDistTrigger > 0f ? Math.Clamp(horizontal / nearDistTrigger, 0f, 1f) : 1f;
        UpdateBlendShape(closed);
        if (isMouthOpen != closed < 1f)
        {
            isMouthOpen = closed < 1f;
            if (isMouthOpen)
            {
                Runtime.Audio.PlayAt(Sounds.BagOpen, Transform.Position);
            }
        }
    }

    /// <summary>
    /// Keeps the dropped item still and carries it from where it was let go into the sack, where it stays.
    /// It stays at the scene root: only its body is held (kinematic), so nothing else about the drop changes.
    /// </summary>
    private void Stow(GameObject item)
    {
        var body = item.GetComponent<RigidBody>();
        if (body.IsAlive())
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        // Items dropped one after another glide in together.
        var glide = Array.Find(_stowGlides, g => !g.InUse) ?? new StowGlide();
        glide.Begin(this, item.Transform);
        StartRoutine(glide);
    }

    /// <summary>
    /// An item carried from where it was let go into the sack at <see cref="StowSpeed"/>, turning to its stowed rotation as
    /// it goes, until it is there or gone. Kept, as each drop into the sack starts one in play (no allocation when it starts).
    /// </summary>
    private sealed class StowGlide : KeptRoutine
    {
        private StealingBagInteractable? _sack;
        private Transform? _item;
        private Quaternion _fromRotation;
        private float _startDistance;

        public void Begin(StealingBagInteractable sack, Transform item)
        {
            Started();
            _sack = sack;
            _item = item;
        }

        public override bool MoveNext()
        {
            if (_sack is not { } sack || _item is not { } item)
            {
                return false;
            }

            if (Step == 0)
            {
                _fromRotation = item.Rotation;
                _startDistance = Vector3.Distance(sack.Transform.TransformPoint(StowedLocalPosition), item.Position);
                Step = 1;
            }

            if (!item.GameObject.IsAlive())
            {
                return false;
            }

            var target = sack.Transform.TransformPoint(StowedLocalPosition);
            var targetRotation = sack.Transform.Rotation * StowedLocalRotation;
            var to = target - item.Position;
            float d = to.Length();
            float step = sack.Runtime.Time.DeltaTime * StowSpeed;
            if (d <= step)
            {
                item.SetPositionAndRotation(target, targetRotation);
                return false;
            }

            var position = item.Position + (to / d * step);
            float done = _startDistance > 0f ? Math.Clamp(1f - ((d - step) / _startDistance), 0f, 1f) : 1f;
            item.SetPositionAndRotation(position, Quaternion.Slerp(_fromRotation, targetRotation, done));
            Current = Wait.NextFrame;
            return true;
        }

        protected override void OnEnded()
        {
            _sack = null;
            _item = null;
        }
    }

    private void UpdateBlendShape(float value)
    {
        if (bagMesh.IsAlive())
        {
            bagMesh.SetBlendShapeWeight(0, value * 100f);
        }
    }

    private sealed class Sacks
    {
        public readonly List<StealingBagInteractable> List = new();
    }
}
