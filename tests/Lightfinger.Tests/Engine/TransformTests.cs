/*
 * Checks Rotations and Transform: axis conventions, world poses of nested objects, re-parenting
 * and the version number. Forward is +Z, right is +X, up is +Y, and angles are in degrees. The
 * random test compares cached world values with ones rebuilt from the local values by
 * ComposedFromScratch and RotationFromScratch, while MarkWritten records whose version has to
 * move. The two comparers at the end supply the tolerance that float results need.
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
        var back = Rotations.FromEuler(Rotations.ToEuler(q));
        // Compares rotations and not angles, since different Euler triples can describe one
        // rotation. The absolute value is needed because q and -q are the same rotation. A dot
        // product of 0.99999 allows about half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Rotations.ToEuler(q)} does not give back ({x}, {y}, {z})");
    }

    /// <summary>
    /// Pins the signs down. A conversion pair with a flipped axis could still pass the round trip
    /// above, but it would fail here.
    /// </summary>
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

        // Comes to about (0, -0.727, 0.687).
        var expected = Vector3.Normalize(new Vector3(0, 0, 1.5f) - t.Position);
        Assert.Equal(expected, t.Forward, new VectorComparer());
        Assert.True(t.Up.Y > 0);
        // A level right axis means there is no roll about the line of sight.
        Assert.Equal(0f, t.Right.Y, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f)]
    public void LookRotation_AlongTheUpAxis_StillPointsForwardThere(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        // Forward and up are parallel here, so their cross product is zero and normalising it
        // would give NaN; another side axis has to be chosen. The roll is left open: up need only
        // end at a right angle to forward.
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

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved by
        // the parent to (3, 0, 0).
        Assert.Equal(new Vector3(3, 0, 0), child.Position, new VectorComparer());
        long before = child.Version;
        parent.Position = new Vector3(0, 5, 0);
        Assert.NotEqual(before, child.Version);

        var other = runtime.CreateObject("O").Transform;
        var world = child.Position;
        // The child is at (2, 5, 0) by now. Its local values have to absorb the old parent's turn
        // and scale for the world pose to stay.
        child.SetParent(other);
        Assert.Equal(world, child.Position, new VectorComparer());
        Assert.Equal(Vector3.One * 2, child.LossyScale, new VectorComparer());
        Assert.Same(other, child.Parent);
    }

    [Fact]
    public void SetParent_UnderATemplateOrAnotherRuntimesObject_IsRefused()
    {
        var runtime = TestRuntime.Create(_ => { });
        var otherRuntime = TestRuntime.Create(_ => { });
        runtime.MakeCurrent();
        var child = runtime.CreateObject("C").Transform;
        var template = GameObject.CreateTemplate("T").Transform;
        var foreign = otherRuntime.CreateObject("F").Transform;

        // Both calls return without an exception and must leave nothing half done: no parent on
        // the child, no child on the other side and the scene unchanged.
        child.SetParent(template);
        child.SetParent(foreign);

        Assert.Null(child.Parent);
        Assert.Equal(0, foreign.ChildCount);
        Assert.Same(runtime.Scenes.ActiveScene, child.GameObject.Scene);
    }

    /// <summary>
    /// World values are cached and a write marks only the written transform's subtree stale: a random run of writes,
    /// re-parentings and reads over a small tree must read exactly what composing the local values from scratch gives,
    /// and a version must move when, and only when, the transform or a parent was written since it was last read.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void CachedWorldValues_MatchThePosesComposedFromScratch_AndVersionsMoveOnlyBelowAWrite(int seed)
    {
        var runtime = TestRuntime.Create(_ => { });
        var random = new Random(seed);
        var nodes = new List<Transform> { runtime.CreateObject("Root").Transform };
        // Each new node hangs under a random earlier one, so the twelve form a single tree. The
        // fixed seed makes a failing run repeatable.
        for (int i = 1; i < 12; i++)
        {
            nodes.Add(nodes[random.Next(nodes.Count)].GameObject.CreateChild($"N{i}").Transform);
        }

        // Reading the versions sets the baseline, which is why the set of written nodes starts
        // empty.
        var seen = nodes.ToDictionary(n => n, n => n.Version);
        var written = new HashSet<Transform>();
        for (int step = 0; step < 600; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0:
                    node.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
                    MarkWritten(node, written);
                    break;
                case 1:
                    node.LocalRotation = Rotations.FromEuler(new Vector3(random.Next(-90, 90), random.Next(-180, 180), random.Next(-90, 90)));
                    MarkWritten(node, written);
                    break;
                case 2:
                    // There are just 27 possible scales, so a node can be given the one it already
                    // has. That counts as a write too, and the version is expected to move.
                    node.LocalScale = new Vector3(1 + random.Next(3), 1 + random.Next(3), 1 + random.Next(3)) * 0.5f;
                    MarkWritten(node, written);
                    break;
                case 3:
                    var parent = nodes[random.Next(nodes.Count)];
                    // A parent below the node would close a cycle, and the present parent would be
                    // no change.
                    if (parent != node.Parent && !parent.IsChildOf(node))
                    {
                        node.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                        MarkWritten(node, written);
                    }

                    break;
                // Two of the six draws land here, so several writes can pile up on a node before
                // it is read.
                default:
                    long version = node.Version;
                    // Comparing the two booleans checks both directions: a write without a new
                    // version fails, and so does a new version without a write.
                    Assert.True(written.Contains(node) == (version != seen[node]), $"step {step}: {node.GameObject.Name}'s version {(written.Contains(node) ? "kept after a write above it" : "moved with nothing written above it")}");
                    seen[node] = version;
                    // Settles this node alone; marked nodes below it stay marked until they are
                    // read themselves.
                    written.Remove(node);
                    var world = ComposedFromScratch(node);
                    Assert.Equal(world.Translation, node.Position, new VectorComparer());
                    Assert.Equal(Vector3.Transform(Vector3.UnitZ, world), node.TransformPoint(Vector3.UnitZ), new VectorComparer());
                    Assert.Equal(RotationFromScratch(node), node.Rotation, new QuaternionComparer());
                    break;
            }
        }
    }

    /// <summary>
    /// Follows the current children down, because a write changes the world pose of the whole
    /// subtree.
    /// </summary>
    private static void MarkWritten(Transform node, HashSet<Transform> written)
    {
        written.Add(node);
        for (int i = 0; i < node.ChildCount; i++)
        {
            MarkWritten(node.GetChild(i), written);
        }
    }

    private static Matrix4x4 ComposedFromScratch(Transform node)
    {
        // System.Numerics matrices act on row vectors, so the leftmost factor applies first:
        // scale, rotation, translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(node.LocalScale) * Matrix4x4.CreateFromQuaternion(node.LocalRotation) * Matrix4x4.CreateTranslation(node.LocalPosition);
        return node.Parent is null ? local : local * ComposedFromScratch(node.Parent);
    }

    /// <summary>
    /// Works on quaternions alone, because uneven scale above a turned child shears the matrix and
    /// leaves no plain rotation to read from it. In a quaternion product the right factor applies
    /// first, so the order is the reverse of the matrices'.
    /// </summary>
    private static Quaternion RotationFromScratch(Transform node) =>
        node.Parent is null ? node.LocalRotation : RotationFromScratch(node.Parent) * node.LocalRotation;

    private sealed class QuaternionComparer : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// Treats q and -q as equal; 0.9999 allows about 1.6 degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.9999f;

        public int GetHashCode(Quaternion q) => 0;
    }

    private sealed class VectorComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code, which a
        /// constant ensures.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
