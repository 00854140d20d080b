using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>The slap lands on the proposing man even when his only body is his ragdoll.</summary>
public sealed class SlapImpulseTests
{
    [Fact]
    public void Slap_OnAManWithoutABodyOfHisOwn_PushesHisRagdollAlongTheBlow()
    {
        float pushed = HipsTravelAlongX(impactForce: 60f);
        float still = HipsTravelAlongX(impactForce: 0f);

        // 60 N·s on his 20 kg is 3 m/s: a third of a second carries the hips well along the blow; limp alone barely moves them sideways.
        Assert.True(pushed > still + 0.4f, $"the slap should push him along +X: hips moved {pushed} with the blow, {still} without");
    }

    private static float HipsTravelAlongX(float impactForce)
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var rig = Humanoid.Build(world.Object("Man", Vector3.Zero));
        var ragdoll = rig.GameObject.AddComponent<Ragdoll>();
        var scene = rig.GameObject.AddComponent<CharacterController_SC3>();
        scene.ragdoll = ragdoll;
        scene.impactForce = impactForce;
        scene.impactDirection = Vector3.UnitX;
        world.Frames(2);
        float before = rig.Hips!.Position.X;

        scene.HitImpact();
        world.Frames(20);

        Assert.Equal(0f, ragdoll.Pinning);
        return rig.Hips.Position.X - before;
    }
}
