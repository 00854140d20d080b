/*
 * Steers the hand with a scripted pointer and checks how far, how fast and in which direction its
 * target moves. Pointer travel gathers in pendingDrag as a fraction of the screen width, and the
 * hand works it off at up to one step a frame. Expected distances are therefore a number of steps
 * times Speed / 60. Input is read as frames run, so a press gets a frame of its own, which fixes
 * the point travel is measured from, before the pointer moves. Drags count once play has begun,
 * which Playing takes care of.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Hand;
using Lightfinger.Platform.Content;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Hand;

public sealed class HandMovementTests
{
    /// <summary>
    /// Full speed in world units per second, comparable with the body's velocity. A frame is a
    /// sixtieth of a second, so one step moves the target by Speed / 60.
    /// </summary>
    private const float Speed = GameFlowFixture.HandSensitivity / 60f;

    /// <summary>
    /// The frame after StartGame lets play begin before the pointer is touched. The caller owns the
    /// fixture and has to dispose of it.
    /// </summary>
    private static GameFlowFixture Playing()
    {
        var f = GameFlowFixture.Started();
        f.Game.StartGame();
        f.Runtime.Frames(1);
        return f;
    }

    /// <summary>One full-speed step of the hand is 6 px of finger travel on this 1080 px wide screen.</summary>
    private const float PixelsPerStep = 1080f / 180f;

    /// <summary>
    /// 180 px dragged to the right, slowly or fast, then the finger lifted: always 30 steps of the hand. Moves below the
    /// threshold (half a pixel is 1/12 of a step, squared 0.007 &lt; 0.01) are carried over, not dropped; moves above one
    /// step a frame are covered at full speed and the rest caught up after, even once the finger is off the screen.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 360)]
    [InlineData(1f, 180)]
    [InlineData(3f, 60)]
    [InlineData(6f, 30)]
    [InlineData(20f, 9)]
    [InlineData(180f, 1)]
    public void SameDistanceDragged_SlowOrFast_MovesTheHandTheSameDistance_NeverFasterThanFullSpeed(float pixelsPerFrame, int frames)
    {
        using var f = Playing();
        var target = f.Hand.movingTargetTransform!;
        var body = f.Hand.armRigidbodies[0];
        var start = target.Position;
        f.Pointer.Press(200, 500);
        f.Runtime.Frames(1);
        float fastest = 0f;
        for (int i = 0; i < frames; i++)
        {
            f.Pointer.MoveBy(pixelsPerFrame, 0f);
            f.Runtime.Frames(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        f.Pointer.Release();
        // Leaves time to work off the backlog. At 20 px a frame, nine frames cover 54 of the 180
        // px and leave 21 steps; the single jump of 180 px leaves at most 30, which still fits
        // into 40 frames.
        for (int i = 0; i < 40; i++)
        {
            f.Runtime.Frames(1);
            fastest = MathF.Max(fastest, body.Velocity.Length());
        }

        float steps = pixelsPerFrame * frames / PixelsPerStep;
        Assert.Equal(steps * Speed / 60f, target.Position.X - start.X, 3);
        Assert.Equal(start.Z, target.Position.Z, 4);
        // The small margin allows for float rounding.
        Assert.True(fastest <= Speed * 1.0001f, $"never above full speed ({fastest} > {Speed})");
        Assert.True(body.IsKinematic, "frozen once it has caught up with the lifted finger");
    }

    [Fact]
    public void APressHeldThroughTheCountDown_DrivesTheHandOncePlayStarts_FromWhereTheFingerIsThen()
    {
        using var f = GameFlowFixture.Started();
        var target = f.Hand.movingTargetTransform!;
        f.Pointer.Press(500, 500);
        f.Runtime.Frames(1);
        // Worth 20 steps, but made before play, so it must not be owed to the hand once play
        // starts.
        f.Pointer.MoveBy(0f, 120f);
        f.Runtime.Frames(1);
        var start = target.Position;

        f.Game.StartGame();
        f.Runtime.Frames(2);
        Assert.Equal(start.Z, target.Position.Z, 4);
        for (int i = 0; i < 10; i++)
        {
            f.Pointer.MoveBy(0f, PixelsPerStep);
            f.Runtime.Frames(1);
        }

        f.Pointer.Release();
        // Gives the hand time to finish travel still waiting after the last move.
        f.Runtime.Frames(5);
        Assert.Equal(10f * Speed / 60f, target.Position.Z - start.Z, 3);
    }

    [Fact]
    public void DragUpTheScreen_MovesAlongWorldPlusZ_AndNeverChangesTheHeight()
    {
        using var f = Playing();
        var target = f.Hand.movingTargetTransform!;
        var start = target.Position;
        f.Pointer.Press(500, 500);
        for (int i = 0; i < 20; i++)
        {
            f.Runtime.Frames(1);
            // At 10 px a frame the finger outruns the 6 px the hand can follow, so travel is still
            // waiting at the end and deltaMovement keeps its full length.
            f.Pointer.MoveBy(0f, 10f);
        }

        Assert.True(target.Position.Z > start.Z + 0.5f);
        Assert.Equal(start.X, target.Position.X, 4);
        Assert.Equal(start.Y, target.Position.Y, 4);
        // The drag direction stays in screen axes: up the screen is Y here, although the hand
        // moves along world Z.
        Assert.Equal(new Vector3(0, 1, 0), f.Hand.deltaMovement);
    }

    /// <summary>Half the screen in one frame: only a quarter of a screen width (45 steps) is caught up with, not 90.</summary>
    [Fact]
    public void SwipeAcrossHalfTheScreen_IsCaughtUpWithOnlyAQuarterOfAWidth()
    {
        using var f = Playing();
        var target = f.Hand.movingTargetTransform!;
        var start = target.Position;
        f.Pointer.Press(100, 500);
        f.Runtime.Frames(1);
        f.Pointer.MoveBy(540f, 0f);
        // Enough frames for the full 90 steps, so a stop after 45 comes from the limit and not
        // from lack of time.
        f.Runtime.Frames(120);

        Assert.Equal(45f * Speed / 60f, target.Position.X - start.X, 3);
    }

    [Fact]
    public void StillFinger_StopsTheHandWhereTheDragEnded_AndReleaseFreezesTheRig()
    {
        using var f = Playing();
        var body = f.Hand.armRigidbodies[0];
        var target = f.Hand.movingTargetTransform!;
        var start = target.Position;
        f.Pointer.Press(500, 500);
        f.Runtime.Frames(1);
        // The press alone unfreezes the rig, before the finger has moved.
        Assert.False(body.IsKinematic);
        f.Pointer.MoveBy(15f, 0f); // two and a half steps
        f.Runtime.Frames(2);
        f.Runtime.Frames(10); // held still

        Assert.Equal(Vector3.Zero, f.Hand.deltaMovement);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // The last half step squares to 0.25, above the threshold of 0.01, so it is taken as well
        // and not left waiting.
        Assert.Equal(2.5f * Speed / 60f, target.Position.X - start.X, 4);

        f.Pointer.Release();
        f.Runtime.Frames(1);
        Assert.True(body.IsKinematic);
        Assert.False(f.Hand.hasInput);
    }

    [Fact]
    public void Clamp_SnapsTheTargetIntoTheBoxWithoutInput_ButNotWhileAttachedOrAfterTheStop()
    {
        // The box is x -1 to 1, y 50 to 60 and z -2 to 2. Play is not started, since the clamp has
        // to work without it.
        using var f = GameFlowFixture.Started(configureLevel: (c, _) => c.levelMoveBoundaries = new WorldBoundaries(-1, 1, 50, 60, -2, 2));
        var target = f.Hand.movingTargetTransform!;

        target.Position = new Vector3(5, 0.3f, -9);
        f.Runtime.Frames(1);
        Assert.Equal(new Vector3(1, 0.3f, -2), target.Position); // y is never clamped, even far outside yMin..yMax

        // While attached, the target may stay outside the box, here at z = 9 with the limit at 2.
        f.Hand.AttachmentState(true);
        target.Position = new Vector3(5, 0, 9);
        f.Runtime.Frames(2);
        Assert.Equal(new Vector3(5, 0, 9), target.Position);

        f.Hand.AttachmentState(false);
        // No frame may run between this call and the one before it: detached but not yet stopped,
        // the target would be clamped back into the box.
        f.Hand.StopAllKindOfMovments();
        f.Runtime.Frames(2);
        Assert.Equal(new Vector3(5, 0, 9), target.Position);
    }

    [Fact]
    public void AfterTheStop_APressNeitherUnfreezesNorMovesTheRig()
    {
        using var f = Playing();
        f.Hand.StopAllKindOfMovments();
        var body = f.Hand.armRigidbodies[0];
        var before = f.Hand.movingTargetTransform!.Position;

        f.Pointer.Press(100, 100);
        f.Runtime.Frames(1);
        // More than 8 steps along each axis, so the ten frames would show a clear shift if the
        // drag still counted.
        f.Pointer.MoveBy(50, 50);
        f.Runtime.Frames(10);

        Assert.Equal(0f, f.Hand.moveSensitivity);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.Equal(before, f.Hand.movingTargetTransform.Position);
    }

    [Fact]
    public void InputBeforeThePlayStart_OrOnAUiControl_DoesNotSteer()
    {
        using var f = GameFlowFixture.Started();
        f.Pointer.Press(100, 100);
        f.Runtime.Frames(1);
        f.Pointer.MoveBy(50, 0);
        f.Runtime.Frames(5);
        Assert.False(f.Hand.hasInput);

        f.Game.StartGame();
        // This move comes before the first frame of play, so it goes into the point the finger is
        // followed from and is not travel. A held press that moves after that frame does steer, as
        // APressHeldThroughTheCountDown shows.
        f.Pointer.MoveBy(50, 0);
        f.Runtime.Frames(5);
        Assert.Equal(Vector3.Zero, f.Hand.deltaMovement); // the press began before play

        f.Pointer.Release();
        f.Runtime.Frames(1);
        // Set before the press, so that the press counts as one begun on a UI control.
        f.Pointer.CapturedByUi = true;
        f.Pointer.Press(100, 100);
        f.Runtime.Frames(1);
        f.Pointer.MoveBy(50, 0);
        f.Runtime.Frames(2);
        Assert.False(f.Hand.hasInput);
        Assert.Equal(Vector3.Zero, f.Hand.deltaMovement);
    }

    [Fact]
    public void ZeroScreenWidth_GivesNoMovementInsteadOfNaN_AndTheWidthIsNotRefreshed()
    {
        using var f = Playing();
        Assert.Equal(1080f, f.Hand.screenWidth);
        f.Runtime.Screen.Resize(1920, 1080);
        f.Runtime.Frames(2);
        // The hand keeps the width it read earlier, so a resize during play does not change how
        // far a drag carries.
        Assert.Equal(1080f, f.Hand.screenWidth);

        // As a divisor, zero would turn 30 px into infinity and the direction into NaN, which
        // would then spread to the target's position.
        f.Hand.screenWidth = 0f;
        f.Pointer.Press(10, 10);
        f.Runtime.Frames(1);
        f.Pointer.MoveBy(30, 30);
        f.Runtime.Frames(3);
        Assert.Equal(Vector3.Zero, f.Hand.deltaMovement);
        Assert.False(float.IsNaN(f.Hand.movingTargetTransform!.Position.X));
    }

    /// <summary>
    /// The distance from -3.4e38 to 3.4e38 is 6.8e38, beyond float.MaxValue, so a plain subtraction
    /// gives infinity and normalising that gives NaN. The expected direction must still have length
    /// 1; 0.7071068 is 1 / sqrt(2), for a jump along both axes.
    /// </summary>
    [Theory]
    [InlineData(-3.4e38f, 3.4e38f, 0f, 1f)]
    [InlineData(3.4e38f, -3.4e38f, -1f, 0f)]
    [InlineData(-3.4e38f, float.MaxValue, 0.7071068f, 0.7071068f)]
    public void PointerJumpAcrossTheFloatRange_KeepsAUnitDirection(float from, float to, float x, float y)
    {
        using var f = Playing();
        f.Pointer.Press(from, from);
        f.Runtime.Frames(1);
        // A zero in the expected direction marks the axis that stays put: for (0, 1) x keeps its
        // old value and y alone jumps.
        f.Pointer.MoveTo(x == 0f ? from : to, y == 0f ? from : to);
        f.Runtime.Frames(1);

        Assert.Equal(x, f.Hand.deltaMovement.X, 5);
        Assert.Equal(y, f.Hand.deltaMovement.Y, 5);
        Assert.True(float.IsFinite(f.Hand.movingTargetTransform!.Position.X));
    }

    /// <summary>A threshold of 2.25 (1.5 steps squared) holds the hand until 9 px are waiting; below that the travel waits for more.</summary>
    [Fact]
    public void TravelBelowTheThreshold_WaitsForMore_AndIsNotLost()
    {
        using var f = Playing();
        f.Hand.minMovementToConsider = 2.25f;
        var target = f.Hand.movingTargetTransform!;
        var start = target.Position;
        f.Pointer.Press(0, 0);
        f.Runtime.Frames(1);
        for (int i = 0; i < 2; i++)
        {
            // After both moves 8 px are waiting, or 1.33 steps, which squares to 1.78 and stays
            // under 2.25.
            f.Pointer.MoveBy(4, 0);
            f.Runtime.Frames(1);
        }

        Assert.Equal(start.X, target.Position.X, 5); // 8 px: still waiting
        f.Pointer.MoveBy(4, 0);
        // Now 12 px are 2 steps, squared 4, so one is taken. The one left squares to 1 and waits,
        // however many frames follow.
        f.Runtime.Frames(30);
        // 12 px: one step taken, and the other 6 px kept for the next drag rather than dropped.
        Assert.Equal(Speed / 60f, target.Position.X - start.X, 4);
        // Stored in screen widths: 6 / 1080 is about 0.0056.
        Assert.Equal(PixelsPerStep / 1080f, f.Hand.pendingDrag.X, 5);
    }

    [Fact]
    public void GetDeltaMovement_IsTheDragDirectionOfTheFrame()
    {
        using var f = Playing();
        f.Pointer.Press(500, 500);
        f.Runtime.Frames(1);
        f.Pointer.MoveBy(40, 0);
        f.Runtime.Frames(1);

        var delta = f.Hand.GetDeltaMovement();
        // A direction and not a distance: 40 px is more than six steps, yet the length is 1.
        Assert.True(delta.X > 0.99f && MathF.Abs(delta.Y) < 0.01f, $"a drag to the right reads as {delta}");
        Assert.Equal(f.Hand.deltaMovement, delta);
    }

    [Fact]
    public void AuthoredBindings_ReachTheHandsSwitches()
    {
        using var f = Playing();
        // Methods are looked up by name and their argument comes as text, so renaming one on the
        // controller would still build and would show up here.
        var hide = BindableOperation.Resolve(typeof(MovingHandController), "HandMeshStatus", "false", out var p1);
        var attach = BindableOperation.Resolve(typeof(MovingHandController), "AttachmentState", "true", out var p2);
        // Has no argument and returns a value, which the binding has to accept as well.
        var delta = BindableOperation.Resolve(typeof(MovingHandController), "GetDeltaMovement", null, out var p3);
        // The out string has to come back empty for all three lookups before the operations are
        // invoked.
        Assert.Equal(("", "", ""), (p1, p2, p3));

        hide!.Invoke(f.Hand);
        attach!.Invoke(f.Hand);
        delta!.Invoke(f.Hand);

        Assert.False(f.Hand.handMesh!.ActiveSelf);
        Assert.True(f.Hand.isAttached);
    }
}
