/*
 * Drives boxes and balls through a physics world frame by frame and checks that transform and body
 * agree afterwards, whichever of the two was written. Each test builds its bodies, changes a pose,
 * velocity or switch, runs frames, then compares both sides; AngleBetween measures how far apart
 * rotations are. Changes to a transform or a MoveRotation target are checked after a frame has
 * run, while impulses are read back at once. A frame is a sixtieth of a second, so frame counts
 * convert to time and distance.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Physics;

/// <summary>Transform and body in step both ways, motion switches, impulses, moves and interpolation.</summary>
public sealed class BodySyncTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no body or pose carries over from
    /// one test to another.
    /// </summary>
    private readonly PhysicsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SwitchToKinematic_WhileFalling_StopsAndKeepsItsPose()
    {
        var box = world.Box("box", new Vector3(0f, 10f, 0f));
        // A third of a second of falling gives the box a speed to lose; the check below makes sure
        // the switch does not happen at rest.
        world.Frames(20);
        Assert.True(box.Velocity.Y < -2f);

        box.IsKinematic = true;
        var position = box.Transform.Position;
        var rotation = box.Transform.Rotation;
        // Half a second more would show any speed or gravity that outlived the switch, as the
        // poses are compared exactly.
        world.Frames(30);

        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.Equal(position, box.Transform.Position);
        Assert.Equal(rotation, box.Transform.Rotation);
        Assert.Equal(position, box.Position);
    }

    [Fact]
    public void SettingTheTransform_OfARestingBody_TeleportsItWithoutInterpolation()
    {
        world.Ground();
        var box = world.Box("box", new Vector3(0f, 0.5f, 0f));
        // The box has time to settle first, so the move below is made on a body at rest.
        world.Frames(90);

        box.Transform.Position = new Vector3(5f, 3f, 0f);
        world.Frames(1);

        Assert.Equal(5f, box.Position.X, 3);
        // Gravity may already have acted in that one frame, so the height is compared more loosely
        // than X.
        Assert.Equal(3f, box.Position.Y, 1);
        // Blending from the old place would draw the box near (2.5, 1.75, 0), halfway along the
        // jump and far outside the tolerance.
        box.GetRenderPose(0.5f, out var drawn, out _);
        Assert.True(Vector3.Distance(drawn, box.Position) < 0.05f, $"drawn at {drawn}, body at {box.Position}");
    }

    [Fact]
    public void KinematicMovedByTransform_SweepsByVelocity_SoWhatItPushesMoves()
    {
        world.Ground();
        var pusher = world.Box("pusher", new Vector3(0f, 0.5f, 0f), kinematic: true);
        pusher.GameObject.AddComponent<Slider>().Velocity = new Vector3(3f, 0f, 0f);
        var ball = world.Ball("ball", new Vector3(1.2f, 0.5f, 0f));
        world.Frames(12);

        // Speed is checked as well as place: a ball only shoved out of the overlap would have
        // moved but gained no velocity.
        Assert.True(ball.Velocity.X > 2f, $"the pushed ball moves at {ball.Velocity}");
        Assert.True(ball.Position.X > pusher.Position.X + 0.9f);
    }

    [Fact]
    public void KinematicItemParentedUnderMovingHand_FollowsWithoutDrift()
    {
        var hand = world.Box("hand", Vector3.Zero, 0.3f, kinematic: true);
        var item = world.Box("item", new Vector3(0f, 0f, 1f), 0.2f, kinematic: true);
        item.Transform.SetParent(hand.Transform);
        // Over the 120 frames the hand travels 2 m and turns 1 radian, so the item's place depends
        // on both movements.
        hand.Velocity = new Vector3(1f, 0f, 0f);
        hand.AngularVelocity = new Vector3(0f, 0.5f, 0f);

        world.Frames(120);

        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), item.Transform.LocalPosition) < 1e-3f, $"local {item.Transform.LocalPosition}");
        // The item moves at no more than about 1.5 m/s, or 0.025 m a frame, so this tolerance lets
        // its body trail by one step but not drift further.
        Assert.True(Vector3.Distance(item.Transform.Position, item.Position) < 0.05f, $"body {item.Position} vs transform {item.Transform.Position}");
    }

    /// <summary>
    /// A hand that sets off from rest moves in the step, and its write-back carries the item along; the item's own body,
    /// not driven that step, must not then be written back where it was (that once left it a step behind for good).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void KinematicItemUnderAHandSettingOffFromRest_KeepsItsLocalPose(bool kinematicHand)
    {
        var hand = world.Box("hand", Vector3.Zero, 0.3f, kinematic: kinematicHand);
        // The hand is also tried as a dynamic body, which would otherwise fall.
        hand.UseGravity = false;
        var item = world.Box("item", new Vector3(0f, 0f, 1f), 0.2f, kinematic: true);
        item.Transform.SetParent(hand.Transform);
        world.Frames(3);

        // Setting off from rest is the case under test, so it is repeated: an error of one step
        // each time would add up. Five frames at 2 m/s are about 0.17 m, so three starts make some
        // 0.5 m, and one lost step would show as 0.033 m.
        for (int start = 0; start < 3; start++)
        {
            hand.Velocity = new Vector3(2f, 0f, 0f);
            world.Frames(5);
            hand.Velocity = Vector3.Zero;
            world.Frames(3);
        }

        Assert.True(hand.Transform.Position.X > 0.3f, $"the hand moved to {hand.Transform.Position}");
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), item.Transform.LocalPosition) < 1e-4f, $"local {item.Transform.LocalPosition}");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void LinearDamping_IsARatePerSecond_WhateverTheRuntimesFixedStep(float fixedStep)
    {
        // The fixed step is given when the world is made, so this test needs a world of its own.
        using var stepped = new PhysicsWorld(fixedStep: fixedStep);
        var body = stepped.Ball("coaster", new Vector3(0f, 5f, 0f));
        body.UseGravity = false;
        body.LinearDamping = 1f;
        body.Velocity = new Vector3(1f, 0f, 0f);

        stepped.Frames(60); // one second

        // Damping of 1 per second leaves e^-1, about 0.37, of the speed after one second. A factor
        // applied per step regardless of its length would give the two step sizes different
        // results.
        Assert.Equal(MathF.Exp(-1f), body.Velocity.X, 2);
    }

    [Fact]
    public void Impulse_AtCentreAndAtPoint_ChangeVelocityAtOnce()
    {
        var officer = world.Box("officer", new Vector3(0f, 5f, 0f));
        officer.UseGravity = false;
        officer.Mass = 2f;
        world.Frames(1);

        officer.AddImpulse(new Vector3(4f, 0f, 0f));
        // An impulse of 4 on a mass of 2 adds 2 m/s, read before another frame runs.
        Assert.Equal(2f, officer.Velocity.X, 4);
        // The arm (0.5, 0, 0) crossed with the impulse (0, 0, 2) gives (0, -1, 0), hence the
        // negative spin about Y, while the centre still gains the full 2 / 2 = 1 m/s.
        officer.AddImpulseAtPoint(new Vector3(0f, 0f, 2f), officer.Position + Vector3.UnitX * 0.5f);

        Assert.Equal(1f, officer.Velocity.Z, 4);
        Assert.True(officer.AngularVelocity.Y < -0.1f, $"an off-centre slap spins the body, w = {officer.AngularVelocity}");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(90f)]
    [InlineData(170f)]
    public void MoveRotation_LandsOnTheTargetInOneStep(float degrees)
    {
        var lid = world.Box("lid", Vector3.Zero, kinematic: true);
        world.Frames(1);
        // The axis is tilted so that more than one component has to come out right, and normalised
        // because CreateFromAxisAngle expects a unit axis.
        var target = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0.3f, 0f)), degrees * MathF.PI / 180f);

        lid.MoveRotation(target);
        world.Frames(1);

        Assert.True(AngleBetween(target, lid.Transform.Rotation) < 0.01f, $"{AngleBetween(target, lid.Transform.Rotation)}° off");
        // The turn must not leave a spin behind; the five frames after it would carry the lid past
        // its target.
        Assert.Equal(Vector3.Zero, lid.AngularVelocity);
        world.Frames(5);
        Assert.True(AngleBetween(target, lid.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void RenderPose_LiesBetweenTheLastTwoSteps()
    {
        var ball = world.Ball("ball", new Vector3(0f, 10f, 0f));
        world.Frames(30);
        var before = ball.Position;
        world.Frames(1);
        var after = ball.Position;

        // Zero stands for the older of the last two steps and one for the newer, so the ends must
        // match exactly.
        ball.GetRenderPose(0f, out var start, out _);
        ball.GetRenderPose(0.5f, out var middle, out _);
        ball.GetRenderPose(1f, out var end, out _);

        Assert.Equal(before, start);
        Assert.Equal(after, end);
        Assert.Equal((before.Y + after.Y) / 2f, middle.Y, 4);
        // The correction takes the body from its present pose back to the drawn one, here the last
        // step's movement reversed.
        Assert.Equal(Matrix4x4.CreateTranslation(start - after), ball.GetRenderCorrection(0f));
        var decal = world.Object("decal", Vector3.Zero);
        decal.Transform.SetParent(ball.Transform, worldPositionStays: false);
        decal.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var drawn = RenderPoses.InterpolatedLocalToWorld(decal.Transform, 0.5f).Translation;
        Assert.True(Vector3.Distance(middle + Vector3.UnitY, drawn) < 1e-4f, $"a child of the body is drawn at {drawn}");
        // With no body above it there is nothing to interpolate, and the object is drawn at its
        // own transform.
        Assert.Equal(Vector3.UnitX, RenderPoses.InterpolatedLocalToWorld(world.Object("still", Vector3.UnitX).Transform, 0.5f).Translation);
    }

    [Fact]
    public void ChildCollider_BelongsToTheParentBody_AndTakesTheWorldScale()
    {
        var root = world.Object("crate", new Vector3(0f, 5f, 0f));
        root.Transform.LocalScale = new Vector3(2f);
        var leg = world.Object("leg", Vector3.Zero);
        leg.Transform.SetParent(root.Transform, worldPositionStays: false);
        leg.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var collider = leg.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f);
        var body = root.AddComponent<RigidBody>();
        world.Frames(3);

        var shapes = new List<ColliderDebugShape>();
        world.Physics.GetDebugShapes(shapes);

        Assert.Same(body, collider.AttachedRigidBody);
        var shape = Assert.Single(shapes);
        // The parent's scale of 2 turns the size 0.5 into 1, and the leg's local offset of 1 into
        // 2 in the world.
        Assert.Equal(new Vector3(1f), shape.Size);
        Assert.Equal(2f, shape.World.Translation.X, 3);
        Assert.False(shape.IsStatic);
        Assert.True(body.Position.Y < 5f);
    }

    // From the vector part of the difference: acos of a dot product near 1 has no precision left in floats.
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        var delta = a * Quaternion.Conjugate(b);
        // The vector part's length is the sine of half the angle: rotations 90° apart give 0.707,
        // which the next line turns back into 90. A length ignores sign, so a quaternion and its
        // negative count as the same rotation.
        float sine = new Vector3(delta.X, delta.Y, delta.Z).Length();
        // Rounding can push the sine just above 1, where Asin would return NaN.
        return 2f * MathF.Asin(MathF.Min(1f, sine)) * 180f / MathF.PI;
    }
}
