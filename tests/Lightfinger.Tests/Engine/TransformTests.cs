/*
 * Fixes the rotation conventions and the parent-child rules of transforms. The rotation tests call
 * the Rotations helpers directly and establish that +Z is forward, +X right and +Y up. The others
 * create objects in a test runtime and read world poses back after moving, turning or reparenting
 * them. Vectors are mostly compared through VectorComparer, which tolerates float rounding, and
 * rotations by dot product or by the direction they turn an axis to.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Engine;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, -95f)]
    [InlineData(89f, -120f, 10f)]
    [InlineData(10f, 180f, 0f)]
    public void EulerAngles_RoundTripThroughQuaternions(float x, float y, float z)
    {
        var q = Rotations.FromEuler(new Vector3(x, y, z));
        // Rotations are compared and not angles, because different angle triples can describe the
        // same rotation. The absolute value is needed since q and -q are the same rotation too.
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Rotations.ToEuler(q)} does not give back ({x}, {y}, {z})");
    }

    [Fact]
    public void EulerConvention_YawTurnsForwardTowardsRight_PitchTurnsItDown()
    {
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(new Vector3(0, 90, 0))), new VectorComparer());
        Assert.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(new Vector3(90, 0, 0))), new VectorComparer());
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithUpKeptUp()
    {
        var runtime = TestRuntime.Create(_ => { });
        var t = runtime.CreateObject("Cam").Transform;
        t.Position = new Vector3(0, 9, -7);
        t.LookAt(new Vector3(0, 0, 1.5f));

        var expected = Vector3.Normalize(new Vector3(0, 0, 1.5f) - t.Position);
        Assert.Equal(expected, t.Forward, new VectorComparer());
        Assert.True(t.Up.Y > 0);
        // A level right axis means the camera has no roll; the check on Up alone would let a
        // tilted view pass.
        Assert.Equal(0f, t.Right.Y, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void LookRotation_AlongTheUpAxis_StillPointsForwardThere(float x, float y, float z)
    {
        // Forward is parallel to up here, so their cross product is zero and gives no right axis.
        // Only forward and a perpendicular up are checked, because the roll around forward is not
        // determined by the input.
        var forward = new Vector3(x, y, z);
        var q = Rotations.LookRotation(forward, Vector3.UnitY);

        Assert.Equal(forward, Vector3.Transform(Vector3.UnitZ, q), new VectorComparer());
        Assert.Equal(0f, Vector3.Dot(forward, Vector3.Transform(Vector3.UnitY, q)), 4);
    }

    [Fact]
    public void ChildWorldPose_FollowsItsParent_AndReparentingKeepsTheWorldPose()
    {
        var runtime = TestRuntime.Create(_ => { });
        var parent = runtime.CreateObject("P").Transform;
        var child = parent.GameObject.CreateChild("C").Transform;
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale turns the local (0, 0, 1) into (0, 0, 2), the yaw of 90 turns that into (2, 0, 0),
        // and the parent's position adds (1, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), child.Position, new VectorComparer());
        long before = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        // The child's version must change although only its parent was moved, so it covers the
        // world pose and not just local values.
        Assert.NotEqual(before, child.Version);

        var other = runtime.CreateObject("O").Transform;
        var world = child.Position;
        child.SetParent(other);
        Assert.Equal(world, child.Position, new VectorComparer());
        // The new parent has scale 1, so the child's local scale must have been recomputed to keep
        // the world scale of 2.
        Assert.Equal(Vector3.One * 2, child.LossyScale, new VectorComparer());
        Assert.Same(other, child.Parent);
    }

    [Fact]
    public void SetParent_UnderATemplateOrAnotherRuntimesObject_IsRefused()
    {
        var runtime = TestRuntime.Create(_ => { });
        var otherRuntime = TestRuntime.Create(_ => { });
        // A second runtime has just been created, so the first is made current again before the
        // test creates objects in it.
        runtime.MakeCurrent();
        var child = runtime.CreateObject("C").Transform;
        var template = GameObject.CreateTemplate("T").Transform;
        var foreign = otherRuntime.CreateObject("F").Transform;

        child.SetParent(template);
        child.SetParent(foreign);

        // Refusal is silent: no exception, and the child stays a root in its own scene.
        Assert.Null(child.Parent);
        Assert.Equal(0, foreign.ChildCount);
        Assert.Same(runtime.Scenes.ActiveScene, child.GameObject.Scene);
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a hash of
        /// their components could not guarantee.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
