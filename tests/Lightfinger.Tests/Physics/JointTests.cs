/*
 * Tests joints by the motion they allow: a key swinging on a hinge until the hinge is destroyed,
 * and an arm pulled along by a moving kinematic body. Anchors are given relative to the body that
 * carries the joint, so they must match the start positions, or the joint would begin out of
 * place.
 */
using System.Numerics;
using Lightfinger.Platform.Physics;

namespace Lightfinger.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private static readonly Vector3 Pivot = new(0f, 3f, 0f);
    private readonly PhysicsWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Hinge_HoldsAHangingKeyThatSwings_AndTheKeyFallsOnceTheHingeIsDestroyed()
    {
        var key = world.Box("key", Pivot + Vector3.UnitX, 0.2f);
        var hinge = key.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = -Vector3.UnitX;
        hinge.Axis = Vector3.UnitZ;
        float minX = float.MaxValue;
        float worstDrift = 0f;

        for (int i = 0; i < 120; i++)
        {
            world.Frames(1);
            minX = MathF.Min(minX, key.Position.X);
            // The key starts 1 m from the pivot, so any departure from that distance is joint
            // error. It is sampled every frame because the worst moment may come mid-swing.
            worstDrift = MathF.Max(worstDrift, MathF.Abs(Vector3.Distance(key.Position, Pivot) - 1f));
            Assert.True(MathF.Abs(key.Position.Z) < 1e-3f, "a hinge about Z keeps the key in its plane");
        }

        Assert.Empty(world.Log.Messages(Platform.Services.LogLevel.Error));
        Assert.True(hinge.IsActive);
        // It starts at x = 1, so a negative x means that it passed under the pivot.
        Assert.True(minX < -0.5f, $"the key should swing to the far side, reached x = {minX}");
        Assert.True(worstDrift < 0.05f, $"the key drifted {worstDrift} m from the hinge");

        hinge.DestroyImmediate();
        world.Frames(60);

        Assert.True(key.Position.Y < Pivot.Y - 2f, $"the freed key should fall, it is at {key.Position}");
    }

    [Fact]
    public void BallSocket_TiesABodyToAMovingKinematicBody()
    {
        var shoulder = world.Box("shoulder", Pivot, 0.2f, kinematic: true);
        var arm = world.Box("arm", Pivot - Vector3.UnitY, 0.2f);
        var socket = arm.GameObject.AddComponent<BallSocketJoint>();
        socket.ConnectedBody = shoulder;
        // The arm hangs 1 m below the shoulder, so its anchor 1 m up falls on the shoulder's
        // centre.
        socket.Anchor = Vector3.UnitY;

        shoulder.Velocity = new Vector3(1f, 0f, 0f);
        world.Frames(90);

        // 90 frames at 1 m/s take the shoulder to x = 1.5; the arm may trail it by less than 0.5
        // m.
        Assert.True(arm.Position.X > 1f, $"the arm should be dragged along, it is at {arm.Position}");
        Assert.Equal(1f, Vector3.Distance(arm.Position, shoulder.Position), 1);
    }
}
