using System.Numerics;
using Lightfinger.Platform.Services;

namespace Lightfinger.Tests.Physics;

/// <summary>A body that leaves the world's box is taken out of play, so nothing falls or flies for ever.</summary>
public sealed class WorldBoundsTests : IDisposable
{
    private readonly PhysicsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ABodyFallingWithNoFloor_IsTakenOutOnceBelowTheWorld_WithOneWarning()
    {
        var money = world.Box("Money", new Vector3(1f, 2f, 0f));

        // About four and a half seconds of free fall take it past 100 m down.
        world.Frames(60 * 6);

        Assert.False(money.GameObject.ActiveSelf);
        var warning = Assert.Single(world.Log.Messages(LogLevel.Warning));
        Assert.Matches(@"^/Money left the world at \(1, -10\d\.\d+, 0\) and was taken out of play\.$", warning);
        world.Frames(60);
        Assert.Single(world.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ABodyFlungSideways_IsTakenOut_WhileBodiesInsideTheWorld_AndKinematicOnes_Stay()
    {
        world.Ground();
        var resting = world.Box("Resting", new Vector3(0f, 0.5f, 0f));
        var held = world.Box("Held", new Vector3(0f, -150f, 0f), kinematic: true);
        var flung = world.Ball("Flung", new Vector3(3f, 5f, 0f));
        flung.UseGravity = false;
        flung.Velocity = new Vector3(400f, 0f, 0f);

        world.Frames(60 * 3);

        Assert.False(flung.GameObject.ActiveSelf);
        Assert.True(resting.GameObject.ActiveSelf);
        Assert.True(held.GameObject.ActiveSelf);
        Assert.StartsWith("/Flung left the world at (10", Assert.Single(world.Log.Messages(LogLevel.Warning)), StringComparison.Ordinal);
    }
}
