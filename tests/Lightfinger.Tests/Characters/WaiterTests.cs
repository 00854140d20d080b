using System.Numerics;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Animation;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

/// <summary>The park waiter (templates/characters/waiter): his hands are held on his tray by IK while his idle plays.</summary>
public sealed class WaiterTests
{
    private const string Tray = "Hips/Spine/Chest/Tray";

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HandsStayOnTheTraysGrips_ThroughHisIdle_OnlyWithTheIK(bool ikOn)
    {
        var runtime = TestRuntime.Create(_ => { });
        var waiter = runtime.Instantiate(CharacterTemplateTests.Load("waiter"));
        waiter.Transform.Position = new Vector3(2f, 0f, 4f);
        waiter.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-2.2f, 0f, 0f);
        var ik = waiter.GetComponent<AnimatorIKController>()!;
        ik.Enabled = ikOn;
        var rig = waiter.GetComponent<HumanoidRig>()!;
        var leftGrip = waiter.Transform.Find(Tray + "/LeftGrip")!;
        var rightGrip = waiter.Transform.Find(Tray + "/RightGrip")!;
        // The entries point at this instance's tray, not at the template's.
        Assert.Same(leftGrip, ik.ikTargets.Single(t => t.ikType == AnimatorIKController.IKTargetType.LeftHand).targetTransform);
        Assert.Same(rightGrip, ik.ikTargets.Single(t => t.ikType == AnimatorIKController.IKTargetType.RightHand).targetTransform);

        // Posed without a frame, as the contact sheet poses him, then sampled through one loop of the idle
        // (4 s): the chest breathes and sways, the tray rides with it.
        var animator = waiter.GetComponent<Animator>()!;
        animator.Play("Idle", 0, 0.5f);
        animator.ApplyPose();
        var worst = 0f;
        var nearest = float.MaxValue;
        var trayPath = new List<Vector3>();
        for (var i = 0; i < 9; i++)
        {
            if (i > 0)
            {
                runtime.Frames(30);
            }

            var left = Vector3.Distance(rig.LeftHand!.Position, leftGrip.Position);
            var right = Vector3.Distance(rig.RightHand!.Position, rightGrip.Position);
            worst = MathF.Max(worst, MathF.Max(left, right));
            nearest = MathF.Min(nearest, MathF.Min(left, right));
            trayPath.Add(leftGrip.Position);
        }

        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(trayPath.Max(p => Vector3.Distance(p, trayPath[0])) > 0.005f, "the tray should move with his idle");
        if (ikOn)
        {
            Assert.True(worst < 0.01f, $"a hand strays {worst} from its grip");
        }
        else
        {
            // The clip alone holds the arms low and loose, and they move with his breathing: the hands miss the rim.
            Assert.True(nearest > 0.1f, $"without the IK a hand still comes within {nearest} of its grip");
        }
    }
}
