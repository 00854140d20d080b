using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

/// <summary>A briefcase with two latches and money inside, a stealing bag and a bag with a handle, built into a <see cref="GameFlowFixture"/>'s game scene.</summary>
internal static class LootRig
{
    public static readonly Vector3 BriefcaseAt = new(0f, 0f, 3f);

    /// <summary>The pressed position of every latch button: 0.02 in along z.</summary>
    public static readonly Vector3 ButtonPressed = new(0f, 0f, 0.02f);

    /// <summary>The open angle of every latch hinge.</summary>
    public static readonly Vector3 HingeOpen = new(-100f, 0f, 0f);

    /// <summary>A briefcase with a lid on its own body, a front collider, its own outline and none for loot yet.</summary>
    public static BriefcaseController Briefcase(GameFlowFixture f, Action<BriefcaseController>? configure = null)
    {
        var obj = f.Runtime.CreateObject("Briefcase");
        obj.SetActive(false);
        obj.Transform.Position = BriefcaseAt;
        obj.AddComponent<RigidBody>().IsKinematic = true;
        var lid = obj.CreateChild("Lid");
        lid.AddComponent<RigidBody>().IsKinematic = true;
        lid.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.05f, 0.4f);
        var front = obj.CreateChild("Front");
        var briefcase = obj.AddComponent<BriefcaseController>();
        briefcase.topPartTr = lid.Transform;
        briefcase.frontCollider = front;
        briefcase.briefcaseOutlines = [obj.AddComponent<Outline>()];
        configure?.Invoke(briefcase);
        obj.SetActive(true);
        return briefcase;
    }

    /// <summary>One entry of a latch's pairs over a fresh part under <paramref name="latch"/>.</summary>
    public static BriefcaseButtonModel Part(GameObject latch, string name, BriefcaseButtonType type, float speed = 1f) => new()
    {
        buttonType = type,
        movableTr = latch.CreateChild(name).Transform,
        triggeredPos = type == BriefcaseButtonType.Button ? ButtonPressed : Vector3.Zero,
        triggeredRot = type == BriefcaseButtonType.Hinge ? HingeOpen : Vector3.Zero,
        animSpeed = speed,
    };

    /// <summary>A latch at <paramref name="offset"/> from the briefcase with one pair (button and hinge) unless <paramref name="pairs"/> builds others.</summary>
    public static BriefcaseButtonInteractable Latch(GameFlowFixture f, BriefcaseController briefcase, string name, Vector3 offset, Func<GameObject, BriefcaseButtonModel[]>? pairs = null) =>
        ItemRig.Item<BriefcaseButtonInteractable>(f, name, briefcase.Transform.Position + offset, latch =>
        {
            latch.interactableType = InteractableType.BriefcaseButton;
            latch.briefcaseController = briefcase;
            latch.briefcaseButtonModels = pairs?.Invoke(latch.GameObject)
                ?? [Part(latch.GameObject, "Button", BriefcaseButtonType.Button), Part(latch.GameObject, "Hinge", BriefcaseButtonType.Hinge)];
        });

    /// <summary>A money stack with a solid shape on its first child and an outline.</summary>
    public static MoneyDeckInteractable Money(GameFlowFixture f, Vector3 position, Action<MoneyDeckInteractable>? configure = null) =>
        ItemRig.Item<MoneyDeckInteractable>(f, "Money", position, money =>
        {
            money.interactableType = InteractableType.MoneyDeck;
            money.GameObject.CreateChild("Shape").AddComponent<BoxCollider>().Size = new Vector3(0.05f);
            money.GameObject.AddComponent<Outline>();
            configure?.Invoke(money);
        });

    /// <summary>A stealing bag whose mesh has one blend shape.</summary>
    public static StealingBagInteractable StealingBag(GameFlowFixture f, Vector3 position) =>
        ItemRig.Item<StealingBagInteractable>(f, "Stealing Bag", position, bag =>
        {
            bag.interactableType = InteractableType.StealingBag;
            var mesh = bag.GameObject.CreateChild("Mouth").AddComponent<SkinnedMeshRenderer>();
            mesh.BlendShapes.Add(new BlendShape { Name = "Closed", Scale = new Vector3(0.2f, 1f, 0.2f) });
            bag.bagMesh = mesh;
        });

    /// <summary>The hand's own trigger-reporting collider, for reactions called directly.</summary>
    public static Collider HandCollider(GameFlowFixture f) => f.Hand.movingTargetTransform!.GameObject.GetComponent<Collider>()!;

    /// <summary>A collider on the default layer, which items ignore.</summary>
    public static Collider Stranger(GameFlowFixture f)
    {
        var obj = f.Runtime.CreateObject("Stranger");
        obj.Layer = TextResources.LAYER_GROUND;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>A bag with an animator, a close collider, two outlines and money inside, and its handle at <paramref name="handleAt"/>, under an optional character.</summary>
    public static BagHolderInteractable BagWithHandle(GameFlowFixture f, Vector3 handleAt, GameObject? character = null)
    {
        var obj = f.Runtime.CreateObject("Bag");
        obj.SetActive(false);
        if (character is not null)
        {
            obj.Transform.SetParent(character.Transform, worldPositionStays: false);
        }

        obj.Transform.Position = handleAt - new Vector3(0f, 0.5f, 0f);
        var bag = obj.AddComponent<BagController>();
        bag.bagHolderPivotAnim = obj.AddComponent<Animator>();
        bag.closeCollider = obj.CreateChild("Close Collider");
        bag.phoneOtilne = obj.CreateChild("Phone").AddComponent<Outline>();
        bag.phoneOtilne.Enabled = false;
        bag.holderOutline = obj.CreateChild("Handle Outline").AddComponent<Outline>();
        bag.holderOutline.Enabled = false;
        bag.moneyDeckInteractable = Money(f, handleAt - new Vector3(0f, 0.4f, 0f));
        obj.SetActive(true);
        return ItemRig.Item<BagHolderInteractable>(f, "Handle", handleAt, handle =>
        {
            handle.interactableType = InteractableType.BagHolder;
            handle.canBeAttached = false;
            handle.BagController = bag;
            handle.maxDist = 0.25f;
        });
    }
}
