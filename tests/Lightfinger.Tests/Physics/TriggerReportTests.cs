/*
 * Checks which trigger enter and leave reports arrive, in what order and for which objects, when
 * bodies cross, rest in, or vanish from a trigger volume. A test builds its objects in a physics
 * world, calls Record on those whose reports it wants, runs frames and compares the collected
 * reports with an exact list. Objects that were not recorded appear only as the other party in a
 * report. The frame suffix is cut off first, so the tests fix the order of reports but not their
 * timing.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Physics;

public sealed class TriggerReportTests : IDisposable
{
    private readonly PhysicsWorld world = new();

    public enum Mover
    {
        Dynamic,
        KinematicByVelocity,
        KinematicByTransform,
    }

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(Mover.Dynamic)]
    [InlineData(Mover.KinematicByVelocity)]
    [InlineData(Mover.KinematicByTransform)]
    public void Trigger_BodyPassesThrough_BothSidesGetOneEnterThenOneLeave(Mover mover)
    {
        // At 60 frames a second, 240 frames at 2 units a second carry the ball 8 units, from x =
        // -3 to about 5. That is clear of the zone on the far side, so both the enter and the
        // leave must have been reported by then.
        var zone = world.Object("zone", Vector3.Zero);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        world.Record(zone);
        var ball = world.Ball("ball", new Vector3(-3f, 0f, 0f), 0.25f, kinematic: mover != Mover.Dynamic);
        ball.UseGravity = false;
        // With neither gravity nor damping, nothing but the trigger itself could slow a dynamic
        // ball. The final check that its speed is still 2 therefore shows that a trigger reports
        // without pushing back.
        ball.LinearDamping = 0f;
        world.Record(ball.GameObject);
        if (mover == Mover.KinematicByTransform)
        {
            // The body's own velocity is left alone here; the crossing has to be noticed from
            // transform changes alone.
            ball.GameObject.AddComponent<Slider>().Velocity = new Vector3(2f, 0f, 0f);
        }
        else
        {
            ball.Velocity = new Vector3(2f, 0f, 0f);
        }

        world.Frames(240);

        Assert.Equal(
            ["zone:trigger-enter:ball", "ball:trigger-enter:zone", "zone:trigger-exit:ball", "ball:trigger-exit:zone"],
            world.Reports.Select(WithoutFrame));
        Assert.True(ball.Transform.Position.X > 4f, $"the ball should have crossed, it is at {ball.Transform.Position}");
        if (mover == Mover.Dynamic)
        {
            Assert.Equal(2f, ball.Velocity.X, 3);
        }
    }

    [Fact]
    public void Trigger_BodyFallsAsleepInside_EntersOnceAndNeverLeaves()
    {
        world.Ground();
        // Centred at y = 1 with edges of 2, the zone reaches from y = 0 to 2, so the box starts
        // inside it and is still inside once it rests on the ground. The box is not recorded,
        // which leaves a single expected report.
        var zone = world.Object("zone", new Vector3(0f, 1f, 0f));
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(2f);
        volume.IsTrigger = true;
        world.Record(zone);
        var box = world.Box("box", new Vector3(0f, 1.5f, 0f), 0.5f);

        world.Frames(300);

        // Without this check the test could pass with a box that was still awake, and would say
        // nothing about sleep being mistaken for leaving.
        Assert.True(box.IsSleeping);
        Assert.Equal(["zone:trigger-enter:box"], world.Reports.Select(WithoutFrame));
    }

    [Fact]
    public void Trigger_ColliderDisabledThenEnabledInside_LeavesOnceThenEntersAgain()
    {
        var zone = world.Object("zone", Vector3.Zero);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        world.Record(zone);
        var ball = world.Ball("ball", Vector3.Zero, 0.2f, kinematic: true);
        world.Record(ball.GameObject);
        world.Frames(3);
        var collider = ball.GameObject.GetComponent<SphereCollider>()!;

        // The ball does not move; disabling its collider alone has to count as leaving, and
        // enabling it as a new enter. The frames between the switches give the simulation time to
        // report each change.
        collider.Enabled = false;
        world.Frames(3);
        collider.Enabled = true;
        world.Frames(3);

        Assert.Equal(
            ["zone:trigger-enter:ball", "ball:trigger-enter:zone", "zone:trigger-exit:ball", "ball:trigger-exit:zone",
                "zone:trigger-enter:ball", "ball:trigger-enter:zone"],
            world.Reports.Select(WithoutFrame));
    }

    [Fact]
    public void Trigger_EnterCallbackDestroysTheVisitor_LeaveFollowsOnceWithoutErrors()
    {
        var zone = world.Object("zone", Vector3.Zero);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f);
        volume.IsTrigger = true;
        var recorder = world.Record(zone);
        // Destroys the visitor from inside the report about it. The zone must still get one
        // matching leave that names the ball, so enters and leaves stay paired for the listener.
        recorder.OnEnter = other => world.Runtime.Destroy(other.GameObject);
        var ball = world.Ball("ball", new Vector3(0f, 1f, 0f), 0.25f);

        world.Frames(10);

        Assert.True(ball.IsDestroyed);
        Assert.Equal(["zone:trigger-enter:ball", "zone:trigger-exit:ball"], world.Reports.Select(WithoutFrame));
        Assert.Empty(world.Log.Messages(Platform.Services.LogLevel.Error));
    }

    [Fact]
    public void Trigger_OnChildOfBody_ReportsToTheChildAndTheBodyObject()
    {
        var hand = world.Object("hand", new Vector3(-3f, 0f, 0f));
        var body = hand.AddComponent<RigidBody>();
        body.IsKinematic = true;
        world.Record(hand);
        var palm = world.Object("palm", Vector3.Zero);
        // Keeping the local position puts the palm on the hand at x = -3, not at the world origin
        // where the coin lies. At 60 frames a second the hand then travels 6 units to about x = 3,
        // taking the palm past the coin.
        palm.Transform.SetParent(hand.Transform, worldPositionStays: false);
        palm.AddComponent<SphereCollider>().IsTrigger = true;
        world.Record(palm);
        var coin = world.Object("coin", Vector3.Zero);
        coin.AddComponent<SphereCollider>().Radius = 0.1f;

        body.Velocity = new Vector3(3f, 0f, 0f);
        world.Frames(120);

        // The palm has no body of its own, so its collider belongs to the hand's body. That link
        // is why the hand is told as well, after the palm.
        Assert.Same(body, palm.GetComponent<SphereCollider>()!.AttachedRigidBody);
        Assert.Equal(
            ["palm:trigger-enter:coin", "hand:trigger-enter:coin", "palm:trigger-exit:coin", "hand:trigger-exit:coin"],
            world.Reports.Select(WithoutFrame));
    }

    /// <summary>
    /// Keeps what stands before the '@', so "zone:trigger-enter:ball@12" becomes
    /// "zone:trigger-enter:ball". A report without '@' makes the index -1 and the slice throws.
    /// </summary>
    private static string WithoutFrame(string report) => report[..report.IndexOf('@')];
}

/// <summary>Moves its object by setting the transform every frame, as a walking routine would.</summary>
internal sealed class Slider : Component
{
    public Vector3 Velocity { get; set; }

    protected internal override void OnUpdate() => Transform.Position += Velocity * Runtime.Time.DeltaTime;
}
