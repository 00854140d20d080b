using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Interactables;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Interactables;

/// <summary>Items, an effects pool with a proximity glow, and a prison door, built into a <see cref="GameFlowFixture"/>'s game scene.</summary>
internal static class ItemRig
{
    /// <summary>A glow template with a particle system and a controller at its defaults.</summary>
    public static GameObject Glow()
    {
        var glow = GameObject.CreateTemplate("Glow");
        glow.AddComponent<ParticleSystem>();
        glow.AddComponent<FXNearInteractableController>();
        return glow;
    }

    /// <summary>An effects manager whose only pool is <see cref="EffectType.NearInteractable"/>; returns that pool.</summary>
    public static List<EffectModel> AddNearFxPool(GameFlowFixture f, GameObject? glow = null, int perType = 2)
    {
        var holder = GameObject.CreateTemplate("Effects");
        var manager = holder.AddComponent<EffectsManager>();
        manager.effectPerType = perType;
        manager.effectModels.Add(new EffectModel { effectType = EffectType.NearInteractable, obj = glow ?? Glow() });
        f.Runtime.Instantiate(holder);
        return EffectsManager.instance!.spawnedEffects[EffectType.NearInteractable];
    }

    public static int Shown(List<EffectModel> pool) => pool.Count(e => e.obj!.ActiveInHierarchy);

    /// <summary>
    /// An item woken at <paramref name="position"/> after <paramref name="configure"/> ran, on a gravity-free body
    /// unless <paramref name="withBody"/> is false (the item then adds its own).
    /// </summary>
    public static T Item<T>(GameFlowFixture f, string name, Vector3 position, Action<T>? configure = null, bool withBody = true)
        where T : BaseInteractableModel, new()
    {
        var obj = f.Runtime.CreateObject(name);
        obj.SetActive(false);
        obj.Transform.Position = position;
        if (withBody)
        {
            obj.AddComponent<RigidBody>().UseGravity = false;
        }

        var item = obj.AddComponent<T>();
        configure?.Invoke(item);
        obj.SetActive(true);
        return item;
    }

    /// <summary>A key with a key-layer collider on a child, as the levels lay it out.</summary>
    public static KeyInteractableObject Key(GameFlowFixture f, Vector3 position, InteractableType type = InteractableType.Key, string name = "Key") =>
        Item<KeyInteractableObject>(f, name, position, key =>
        {
            key.interactableType = type;
            key.interactionColliderType = ColliderType.Sphere;
            var bit = key.GameObject.CreateChild("Bit");
            bit.Layer = TextResources.LAYER_KEY;
            bit.AddComponent<BoxCollider>().Size = new Vector3(0.05f);
        });

    /// <summary>A keyhole at the origin of a door at <paramref name="doorPosition"/>, with a hidden key in the lock and a guard.</summary>
    public static KeyHoleInteractable Keyhole(GameFlowFixture f, Vector3 doorPosition, Vector3 guardPosition, float policeNearLoseDistance = 0f)
    {
        var door = f.Runtime.CreateObject("Door");
        door.Transform.Position = doorPosition;
        var guard = f.Runtime.CreateObject("Guard");
        guard.Transform.Position = guardPosition;
        var lockKey = f.Runtime.CreateObject("Lock Key");
        lockKey.SetActive(false);
        return Item<KeyHoleInteractable>(f, "Keyhole", doorPosition, hole =>
        {
            hole.interactableType = InteractableType.KeyHole;
            hole.prisonDoor = door.Transform;
            hole.targetPrisonDoorPos = doorPosition + new Vector3(2f, 0f, 0f);
            hole.policeGuard = guard.Transform;
            hole.policeNearLoseDistance = policeNearLoseDistance;
            hole.keyInDoorTransform = lockKey.Transform;
            hole.targetEuler = new Vector3(0f, 0f, 90f);
        });
    }

    /// <summary>Puts the hand's moving target at <paramref name="position"/> and runs a frame (its body is swept there by the step).</summary>
    public static void MoveHand(GameFlowFixture f, Vector3 position, int frames = 1)
    {
        f.Hand.movingTargetTransform!.Position = position;
        f.Runtime.Frames(frames);
    }
}
