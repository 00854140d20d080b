using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Animation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>
/// A small officer built into a <see cref="GameFlowFixture"/>'s game scene: a kinematic body with an enemy-layer
/// capsule, an animator, an eye mesh with one blend shape, a vision ray at eye height looking along +z with a cone
/// renderer, a cone trigger and a <see cref="VisionTrigger"/>, a sleeping-effects pivot, a cup anchor and a hidden bat.
/// </summary>
internal static class OfficerRig
{
    public static readonly Vector3 EyeHeight = new(0f, 1f, 0f);

    public static PoliceOfficerController Officer(GameFlowFixture f, Action<PoliceOfficerController>? configure = null, bool withEyes = true, bool eyesHaveShapes = true)
    {
        var root = f.Runtime.CreateObject("Officer");
        root.SetActive(false);
        root.AddComponent<Animator>();
        root.AddComponent<RigidBody>().IsKinematic = true;
        var body = root.CreateChild("Body");
        body.Layer = TextResources.LAYER_ENEMY;
        body.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        if (withEyes)
        {
            var eyes = root.CreateChild("Eyes").AddComponent<SkinnedMeshRenderer>();
            if (eyesHaveShapes)
            {
                eyes.BlendShapes.Add(new BlendShape { Name = "Eyelids", Scale = new Vector3(1f, 0.1f, 1f) });
            }
        }

        var ray = root.CreateChild("Vision Ray");
        ray.Transform.LocalPosition = EyeHeight;
        ray.Transform.LocalScale = new Vector3(0.5f);
        ray.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cone;
        ray.GetComponent<MeshRenderer>()!.Material.Color = new Color(1f, 1f, 0.5f, 0.3f);
        ray.AddComponent<ConeCollider>().IsTrigger = true;
        ray.AddComponent<VisionTrigger>();
        var fx = root.CreateChild("FX Pivot");
        fx.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var anchor = root.CreateChild("Cup Anchor");
        anchor.Transform.LocalPosition = new Vector3(0.3f, 1f, 0.2f);
        var bat = root.CreateChild("Bat");
        bat.SetActive(false);

        var officer = root.AddComponent<PoliceOfficerController>();
        officer.visionRayTr = ray.Transform;
        officer.minVisionScale = new Vector3(0.2f);
        officer.maxVisionScale = new Vector3(2f);
        officer.visionAnimSpeed = 4f;
        officer.sleepingFXPivot = fx.Transform;
        officer.pickUpCupAnchor = anchor.Transform;
        officer.policeBatHolder = bat;
        configure?.Invoke(officer);
        root.SetActive(true);
        return officer;
    }

    /// <summary>An effects manager with pools of the sleeping and laughing effects.</summary>
    public static EffectsManager Effects(GameFlowFixture f)
    {
        var holder = GameObject.CreateTemplate("Effects");
        var manager = holder.AddComponent<EffectsManager>();
        manager.effectPerType = 2;
        foreach (var type in new[] { EffectType.SleepingZZZ, EffectType.LaughingFail })
        {
            manager.effectModels.Add(new EffectModel { effectType = type, obj = GameObject.CreateTemplate(type.ToString()) });
        }

        f.Runtime.Instantiate(holder);
        return EffectsManager.instance!;
    }

    /// <summary>How many effects of <paramref name="type"/> are shown now.</summary>
    public static int Shown(EffectsManager effects, EffectType type) => effects.spawnedEffects[type].Count(e => e.obj!.ActiveInHierarchy);

    public static float EyeWeight(PoliceOfficerController officer) => officer.playerSkinMR!.GetBlendShapeWeight(0);

    /// <summary>A cup that rolls in no time: its noise is raised at once.</summary>
    public static CupFallingAnimation RaiseCupNoise(this GameRuntime runtime)
    {
        var cup = runtime.CreateObject("Noisy Cup").AddComponent<CupFallingAnimation>();
        cup.cupTransform = cup.Transform;
        cup.cupTargetTransform = cup.Transform;
        cup.CupFallAnim();
        return cup;
    }

    public static AnimationSubScenario Step(AnimationScenariosTypes type, float seconds, Vector3 target = default) =>
        new() { animScenarioType = type, scenarioWaitTime = seconds, targetScenario = target };

    public static AnimationScenarios Scenario(params AnimationSubScenario[] steps) => new() { animationSubScenarios = steps.ToList() };
}
