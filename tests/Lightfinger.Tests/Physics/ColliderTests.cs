/*
 * Exercises collider components in a headless PhysicsWorld: resting heights at different scales, a
 * static collider moved by code, a trigger resized at run time and a report callback that throws.
 * The tests build their objects, advance the simulation with Frames, then read poses, ray hits or
 * the reports gathered by recorders. xUnit creates a new instance for each test case, so no case
 * sees objects left by another.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly PhysicsWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("box", 1f, 0.5f)]
    [InlineData("sphere", 1f, 0.5f)]
    [InlineData("capsule", 1f, 0.5f)]
    [InlineData("box", 2f, 1f)]
    [InlineData("capsule", 2f, 1f)]
    public void Shape_RestsOnTheGroundAtItsScaledHalfHeight(string kind, float scale, float restingY)
    {
        world.Ground();
        var go = world.Object(kind, new Vector3(0f, 3f, 0f));
        go.Transform.LocalScale = new Vector3(scale);
        switch (kind)
        {
            case "box":
                go.AddComponent<BoxCollider>();
                break;
            case "sphere":
                go.AddComponent<SphereCollider>();
                break;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                // The expected 0.5 holds only if Height spans the whole capsule, caps included;
                // caps added on top would make it rest at 0.5 + 0.25 = 0.75.
                capsule.Radius = 0.25f;
                capsule.Height = 1f;
                break;
        }

        var body = go.AddComponent<RigidBody>();
        // Slows any tipping: a capsule lying on its side would settle at its radius, 0.25, and not
        // at half its height.
        body.AngularDamping = 5f;

        world.Frames(240);

        Assert.Equal(restingY, body.Position.Y, 1);
        // Equal with one decimal would accept 0.46 for 0.5, so this range sets the real tolerance:
        // 2 cm of sinking, 5 mm of hovering.
        Assert.InRange(body.Position.Y, restingY - 0.02f, restingY + 0.005f);
    }

    [Fact]
    public void StaticCollider_MovedByCode_IsFoundAtItsNewPlace()
    {
        var door = world.Object("door", new Vector3(0f, 1f, 0f));
        door.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        world.Frames(1);

        door.Transform.Position = new Vector3(3f, 1f, 0f);
        world.Frames(1);

        // At x = 3 the 2 m wide door spans x = 2 to 4, so a hit on the x = 0 line would mean its
        // old place is still in use.
        Assert.False(world.Physics.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, out _));
        Assert.True(world.Physics.Raycast(new Vector3(3f, 1f, -5f), Vector3.UnitZ, out var hit));
        Assert.Same(door, hit.Collider.GameObject);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void TriggerResizedAtRunTime_ReportsWhatItNowCovers()
    {
        var item = world.Box("item", Vector3.Zero, 0.2f, kinematic: true);
        var reach = item.GameObject.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.2f;
        world.Record(item.GameObject);
        // The coin's near edge is at x = 0.9, beyond a reach of 0.2 but within a reach of 1.
        world.Object("coin", new Vector3(1f, 0f, 0f)).AddComponent<SphereCollider>().Radius = 0.1f;
        world.Frames(3);
        Assert.Empty(world.Reports);

        reach.Radius = 1f;
        world.Frames(1);

        Assert.Equal(["item:trigger-enter:coin"], world.Reports.Select(r => r[..r.IndexOf('@')]));
    }

    [Fact]
    public void ReportCallbackThatThrows_IsLogged_AndTheOtherSideStillHearsIt()
    {
        var zone = world.Object("zone", Vector3.Zero);
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        zone.AddComponent<Thrower>();
        var ball = world.Ball("ball", Vector3.Zero, 0.2f, kinematic: true);
        world.Record(ball.GameObject);

        world.Frames(2);

        // The throw must surface as an error that names the callback, while the ball's own report
        // below still arrives.
        Assert.Contains(world.Log.Messages(LogLevel.Error), m => m.Contains("OnTriggerEnter", StringComparison.Ordinal));
        Assert.Equal(["ball:trigger-enter:zone"], world.Reports.Select(r => r[..r.IndexOf('@')]));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
