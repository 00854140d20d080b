/*
 * Walks kinematic bodies in and out of a trigger zone and watches the width of a separate hedge
 * object that the zone's TriggerScaleChange scales. The constructor builds the zone and hedge,
 * Walker adds a body outside the zone, and a test moves that body by setting its position. World
 * frames then have to run before the trigger notices and the scale changes. Times are counted in
 * frames at 60 a second.
 */
using System.Numerics;
using Lightfinger.Game.Core;
using Lightfinger.Game.Presentation;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Tests.Physics;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Presentation;

/// <summary>A hedge (the container) that a trigger swells from (1, 1, 1) to (3, 1, 1) at 2 a second: one second for the whole way.</summary>
public sealed class TriggerScaleChangeTests : IDisposable
{
    /// <summary>
    /// Well outside the zone, whose box has a side of 2 and sits at the origin. Walkers start here
    /// and return here to leave.
    /// </summary>
    private static readonly Vector3 Far = new(10f, 0f, 0f);
    /// <summary>
    /// xUnit creates the class anew for each test, so no world, hedge or scale is carried from one
    /// test to the next.
    /// </summary>
    private readonly PhysicsWorld world = new();
    private readonly GameObject hedge;
    private readonly TriggerScaleChange swell;

    public TriggerScaleChangeTests()
    {
        var zone = world.Object("Zone", Vector3.Zero);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f);
        box.IsTrigger = true;
        hedge = world.Object("Hedge", new Vector3(0f, 0f, 3f));
        swell = zone.AddComponent<TriggerScaleChange>();
        swell.container = hedge;
        swell.targetScale = new Vector3(3f, 1f, 1f);
        swell.scaleSpeed = 2f;
    }

    public void Dispose() => world.Dispose();

    private GameObject Walker(string name, int layer)
    {
        var body = world.Box(name, Far, 0.4f, layer, kinematic: true);
        body.UseGravity = false;
        return body.GameObject;
    }

    private float Width => hedge.Transform.LocalScale.X;

    [Theory]
    [InlineData(0)]
    [InlineData(6)] // the hand
    [InlineData(9)]
    [InlineData(12)]
    public void AColliderOnAnotherLayerThanTheOfficers_NeverScalesTheContainer(int layer)
    {
        var walker = Walker("Other", layer);
        world.Frames(2);
        walker.Transform.Position = Vector3.Zero;
        // One and a half seconds, longer than a full growth takes, so a growth that had started
        // would show.
        world.Frames(90);
        Assert.Equal(Vector3.One, hedge.Transform.LocalScale);
        Assert.False(swell.playerInside);
    }

    [Fact]
    public void AnOfficerInside_GrowsItToTheTargetInDistanceOverSpeedSeconds_AndLeavingShrinksItBack()
    {
        var officer = Walker("Officer", TextResources.LAYER_ENEMY);
        world.Frames(2);
        officer.Transform.Position = Vector3.Zero;
        world.Runtime.FramesUntil(() => Width > 1f, 3, "the growth to start");
        // Counting begins after the first step of growth has been seen, so slightly fewer than 60
        // frames may remain. The exact comparison with 3 also requires the last step to land on
        // the target.
        int frames = world.Runtime.FramesUntil(() => Width == 3f, 70, "the full width");
        Assert.InRange(frames, 57, 61);
        // Another half second with the officer still inside shows that the scale stays at the
        // target.
        world.Frames(30);
        Assert.Equal(new Vector3(3f, 1f, 1f), hedge.Transform.LocalScale);

        officer.Transform.Position = Far;
        world.Runtime.FramesUntil(() => Width < 3f, 3, "the shrinking to start");
        frames = world.Runtime.FramesUntil(() => Width == 1f, 70, "the first width");
        Assert.InRange(frames, 57, 61);
        world.Frames(1);
        Assert.Equal(0, world.Runtime.Routines.Count);
    }

    [Fact]
    public void LeavingHalfwayThroughTheGrowth_ShrinksFromTheScaleReached_InProportionallyLessTime()
    {
        var officer = Walker("Officer", TextResources.LAYER_ENEMY);
        world.Frames(2);
        officer.Transform.Position = Vector3.Zero;
        world.Runtime.FramesUntil(() => Width >= 2f, 40, "half the growth");
        officer.Transform.Position = Far;
        // The exit is noticed only when the world steps, so the hedge may still grow a little. The
        // loop keeps the widest value seen; at 2/60 a frame, three more steps add 0.1.
        float reached = Width;
        for (int i = 0; i < 3; i++)
        {
            world.Frames(1);
            reached = Math.Max(reached, Width);
        }

        Assert.InRange(reached, 2f, 2.1f);
        // The 3 adds the frames spent in the loop above. From a width of about 2 there is 1 to
        // lose at 2 a second, which is about 30 frames.
        int frames = world.Runtime.FramesUntil(() => Width == 1f, 70, "the first width") + 3;
        Assert.InRange(frames, 28, 35);
        Assert.True(hedge.Transform.LocalScale.Y == 1f && hedge.Transform.LocalScale.Z == 1f);
    }

    [Fact]
    public void TwoOfficersOneAfterTheOther_StartOneGrowth_AndTheFirstToLeaveShrinksItWhileTheOtherIsStillIn()
    {
        var first = Walker("First", TextResources.LAYER_ENEMY);
        var second = Walker("Second", TextResources.LAYER_ENEMY);
        world.Frames(2);
        first.Transform.Position = new Vector3(-0.5f, 0f, 0f);
        world.Frames(20);
        second.Transform.Position = new Vector3(0.5f, 0f, 0f);
        // About 40 of the 60 frames are left after the 20 that ran with the first officer alone.
        int frames = world.Runtime.FramesUntil(() => Width == 3f, 70, "the full width");
        Assert.InRange(frames, 37, 41); // the second entry did not restart the growth

        first.Transform.Position = Far;
        world.Runtime.FramesUntil(() => Width == 1f, 70, "the first width with the second still inside");
        // The flag does not count officers: one exit clears it even with another still inside.
        Assert.False(swell.playerInside);
    }
}
