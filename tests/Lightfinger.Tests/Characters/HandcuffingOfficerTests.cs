/*
 * Checks how the cuffing model approaches the hand and when its clip starts, on simulated time in
 * a game-flow fixture. Setup gives the fixture's handcuffing hand a controller moving at 2 units
 * per second. GotHandcuffed or SetActive then shows the model, time is stepped, and position, clip
 * and isHandcuffing are read. The clip's Enabled flag marks the cuffing itself, as it stays off
 * until arrival.
 */
using System.Numerics;
using Lightfinger.Game.Characters;
using Lightfinger.Platform.Animation;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Characters;

public sealed class HandcuffingOfficerTests
{
    // The model stops once it is within 0.1 of its goal, so arrival is checked to that distance.
    private static (GameFlowFixture F, HandcuffingOfficerController Cuffs, Animator Clip) Setup(Vector3 start, Vector3 offset)
    {
        var f = GameFlowFixture.Started(levelCount: 1);
        var model = f.Hand.handcuffingHand!;
        var clip = model.AddComponent<Animator>();
        var cuffs = model.AddComponent<HandcuffingOfficerController>();
        cuffs.handcuffPosOffset = offset;
        cuffs.handcuffAnimSpeed = 2f;
        f.Hand.movingTargetTransform!.Position = Vector3.Zero;
        model.Transform.Position = start;
        return (f, cuffs, clip);
    }

    [Fact]
    public void Shown_FollowsTheMovingTargetAtItsSpeed_AndStartsTheCuffingOnlyOnArrival()
    {
        var (f, cuffs, clip) = Setup(new Vector3(3, 0, 0), new Vector3(0, 0, -0.5f));
        // A deconstructed tuple cannot be a using declaration, so this extra local disposes of the
        // fixture when the test ends.
        using var _ = f;
        f.Hand.GotHandcuffed();
        Assert.True(cuffs.isHandcuffing);
        Assert.False(clip.Enabled);

        f.Seconds(0.5f);
        Assert.InRange(Vector3.Distance(new Vector3(3, 0, 0), cuffs.Transform.Position), 0.95f, 1.05f);
        Assert.False(clip.Enabled);

        // The hand is still moving: the model heads for where it is now.
        var target = f.Hand.movingTargetTransform!;
        target.Position = new Vector3(0, 0, 1);
        // The goal is now (0, 0, 0.5), about 2.1 units away, so 1.5 s at 2 units per second is
        // ample.
        f.Seconds(1.5f);
        Assert.InRange(Vector3.Distance(target.Position + cuffs.handcuffPosOffset, cuffs.Transform.Position), 0f, 0.1f);
        Assert.True(clip.Enabled);
    }

    [Fact]
    public void AlreadyOnTheTarget_CuffsAtOnce_WithoutMoving()
    {
        // The start is about 0.08 from the target itself but about 1.05 from target plus offset,
        // so the at-once check must leave the offset out.
        var start = new Vector3(0.06f, 0, 0.05f);
        var (f, cuffs, clip) = Setup(start, new Vector3(0, 0, -1));
        using var _ = f;
        f.Hand.GotHandcuffed();
        f.Runtime.Frames(2);
        Assert.True(clip.Enabled);
        Assert.Equal(start, cuffs.Transform.Position);
    }

    [Fact]
    public void ASecondShowDoesNotRestart_ButHidingResets_AndTheNextShowApproachesAfresh()
    {
        var (f, cuffs, clip) = Setup(new Vector3(2, 0, 0), Vector3.Zero);
        using var _ = f;
        var model = f.Hand.handcuffingHand!;
        f.Hand.GotHandcuffed();
        f.Seconds(1.1f);
        Assert.True(clip.Enabled);

        f.Hand.GotHandcuffed();
        // The model is already active, so this must not begin a new approach.
        model.SetActive(true);
        f.Runtime.Frames(1);
        Assert.True(clip.Enabled);
        Assert.True(cuffs.isHandcuffing);

        model.SetActive(false);
        Assert.False(cuffs.isHandcuffing);
        // Hiding leaves the position alone, so the model is put back by hand to give the next
        // approach 2 units, or 1 s, to cover.
        model.Transform.Position = new Vector3(2, 0, 0);
        model.SetActive(true);
        Assert.True(cuffs.isHandcuffing);
        Assert.False(clip.Enabled);
        f.Seconds(0.5f);
        Assert.InRange(cuffs.Transform.Position.X, 0.95f, 1.05f);
        f.Seconds(0.6f);
        Assert.True(clip.Enabled);
    }

    [Fact]
    public void HiddenMidWay_StopsWhereItIs()
    {
        var (f, cuffs, clip) = Setup(new Vector3(4, 0, 0), Vector3.Zero);
        using var _ = f;
        f.Hand.GotHandcuffed();
        f.Seconds(0.5f);
        f.Hand.handcuffingHand!.SetActive(false);
        f.Seconds(0.5f);
        // One unit was covered before hiding; had the model gone on, X would be near 2.
        Assert.InRange(cuffs.Transform.Position.X, 2.95f, 3.05f);
        Assert.False(clip.Enabled);
    }
}
