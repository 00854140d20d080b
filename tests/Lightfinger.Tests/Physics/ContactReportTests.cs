/*
 * Checks contact reports and queries at the component level, with boxes dropped onto the ground of
 * a PhysicsWorld. Layer settings are prepared before the world is created, because they are passed
 * to its constructor. Recorders attached to the objects write into the shared Reports list, and
 * tests about leaving clear that list once the box has landed, so that only later reports count.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Physics;

public sealed class ContactReportTests
{
    private const int GroundLayer = 10;

    [Fact]
    public void Contact_BoxLandsOnGround_EachSideNamesTheOtherWithItsNormal()
    {
        using var world = new PhysicsWorld();
        var ground = world.Ground(layer: GroundLayer);
        var groundRecorder = world.Record(ground);
        // The ground's top is at y = 0 and the box's underside starts at 0.1, so it falls 10 cm
        // and makes contact well within the 60 frames.
        var box = world.Box("box", new Vector3(0f, 0.6f, 0f));
        var boxRecorder = world.Record(box.GameObject);

        world.Frames(60);

        var onBox = boxRecorder.Contacts[0];
        Assert.Same(ground, onBox.GameObject);
        Assert.Same(ground.GetComponent<BoxCollider>(), onBox.Collider);
        Assert.Null(onBox.RigidBody);
        Assert.True(onBox.Normal.Y > 0.99f, $"normal on the box {onBox.Normal} should point up, away from the ground");
        Assert.InRange(onBox.Point.Y, -0.05f, 0.05f);
        var onGround = groundRecorder.Contacts[0];
        Assert.Same(box.GameObject, onGround.GameObject);
        Assert.Same(box, onGround.RigidBody);
        // The same contact is reported with the opposite normal to the other side: up for the box,
        // down for the ground.
        Assert.True(onGround.Normal.Y < -0.99f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contact_LayerMatrix_DecidesBetweenRestingAndFallingThrough(bool collide)
    {
        var settings = new PhysicsSettings();
        // Row 3 loses bit 10 and row 10 loses bit 3, which keeps the matrix symmetric. Layer 4 is
        // untouched, so the same settings serve both cases.
        settings.CollisionMatrix[3] &= ~(1u << GroundLayer);
        settings.CollisionMatrix[GroundLayer] &= ~(1u << 3);
        using var world = new PhysicsWorld(settings);
        world.Record(world.Ground(layer: GroundLayer));
        var box = world.Box("box", new Vector3(0f, 0.6f, 0f), layer: collide ? 4 : 3);

        world.Frames(90);

        Assert.Equal(collide, world.Reports.Count > 0);
        // A box at rest has its centre near 0.5; one that ignores the ground is far below that
        // after 90 frames.
        Assert.Equal(collide, box.Position.Y > 0.4f);
    }

    [Fact]
    public void Contact_ObjectMovedToAnIgnoredLayerWhileResting_LeavesAndFalls()
    {
        var settings = new PhysicsSettings();
        settings.CollisionMatrix[3] = ~(1u << GroundLayer);
        settings.CollisionMatrix[GroundLayer] = ~(1u << 3);
        using var world = new PhysicsWorld(settings);
        world.Ground(layer: GroundLayer);
        var box = world.Box("box", new Vector3(0f, 0.6f, 0f));
        world.Record(box.GameObject);
        world.Frames(60);
        world.Reports.Clear();

        // The layer changes while the contact is live, so the pair has to end with an exit report
        // even though nothing has moved apart yet.
        box.GameObject.Layer = 3;
        world.Frames(60);

        Assert.Equal("box:contact-exit:ground", Assert.Single(world.Reports)[..world.Reports[0].IndexOf('@')]);
        Assert.True(box.Position.Y < -1f);
    }

    [Fact]
    public void Contact_RestingItemTurnedKinematic_LeavesTheGround()
    {
        using var world = new PhysicsWorld();
        world.Ground();
        var item = world.Box("item", new Vector3(0f, 0.6f, 0f));
        world.Record(item.GameObject);
        world.Frames(60);
        world.Reports.Clear();

        item.IsKinematic = true;
        world.Frames(10);

        Assert.Equal("item:contact-exit:ground", Assert.Single(world.Reports)[..world.Reports[0].IndexOf('@')]);
    }

    [Fact]
    public void Queries_SeeCollidersAsComponents()
    {
        using var world = new PhysicsWorld();
        var ground = world.Ground();
        var ball = world.Ball("ball", new Vector3(0f, 3f, 0f));
        IPhysicsSimulation physics = world.Physics;

        Assert.True(physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(ball, hit.RigidBody);
        // The ball's top is at 3 + 0.5 = 3.5, and 10 - 3.5 = 6.5.
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.True(physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Same(ground, hit.Collider.GameObject);
        var found = new List<Collider>();
        // The sphere reaches up to 1 + 1.6 = 2.6, just past the ball's underside at 2.5, and down
        // past the ground's top at 0.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(0f, 1f, 0f), 1.6f, found));
    }
}
