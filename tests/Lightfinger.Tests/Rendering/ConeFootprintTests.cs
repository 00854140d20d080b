using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Tests.Physics;

namespace Lightfinger.Tests.Rendering;

/// <summary>
/// A vision ray's footprint at the hand's height against what the physics catches: a hand whose catching sphere
/// (centred at that height) has its centre inside the footprint is caught, and a caught hand's sphere always reaches it.
/// </summary>
public sealed class ConeFootprintTests
{
    private const float HandHeight = 0.75f;
    private const float HandRadius = 0.42f;
    private const int ProbeLayer = 6;
    private const float Grid = 0.25f;

    // The officer's ray at full size: 4.2 long, its base 2 wide and 1.2 high.
    private static readonly Vector3 RayScale = new(2f, 1.2f, 4.2f);

    /// <summary>Rows: the eye, the ray's Euler angles.</summary>
    public static TheoryData<string, Vector3, Vector3> Rays => new()
    {
        { "an officer looking down the room, head bowed", new Vector3(0f, 2.02f, 0f), new Vector3(24f, 172f, 5f) },
        { "the ray at its own 34 degrees", new Vector3(0.5f, 2f, -1f), new Vector3(34f, 40f, 0f) },
        { "straight down", new Vector3(0f, 2f, 0f), new Vector3(90f, 0f, 0f) },
        { "level with the hand, a seated character", new Vector3(0f, 0.9f, 0f), new Vector3(0f, -60f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void InsideTheFootprint_IsCaught_AndACaughtHandAlwaysReachesIt(string why, Vector3 eye, Vector3 euler)
    {
        var world = Matrix4x4.CreateScale(RayScale) * Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(euler)) * Matrix4x4.CreateTranslation(eye);
        var outline = new Vector2[ConeFootprint.MaxOutlinePoints];
        int count = ConeFootprint.Outline(world, HandHeight, HandRadius, outline);
        Assert.True(count >= 3, $"{why}: the ray reaches the hand's height, so it has a footprint");
        var footprint = outline[..count];

        var caught = CaughtByPhysics(eye, euler, out var probes);
        int inside = 0;
        foreach (var (name, at) in probes)
        {
            bool isCaught = caught.Contains(name);
            float distance = DistanceOutside(footprint, at);
            if (distance == 0f)
            {
                inside++;
                Assert.True(isCaught, $"{why}: a hand at {at} is inside the footprint but not caught");
            }
            else if (isCaught)
            {
                // The rim is sampled, so the drawn outline may fall a sliver inside the true cone.
                Assert.True(distance <= HandRadius + 0.05f, $"{why}: a hand at {at} is caught {distance:0.00} outside the footprint");
            }
        }

        Assert.True(inside > 0 && caught.Count > inside, $"{why}: the footprint covers {inside} of the probes, {caught.Count} are caught");
    }

    [Fact]
    public void ARayAboveTheHandsReach_HasNoFootprint()
    {
        var world = Matrix4x4.CreateScale(RayScale) * Matrix4x4.CreateTranslation(0f, 2f, 0f);

        Assert.Equal(0, ConeFootprint.Outline(world, HandHeight, HandRadius, new Vector2[ConeFootprint.MaxOutlinePoints]));
    }

    /// <summary>The names of the probes (hand spheres at every grid point round the eye) that the ray's trigger reports.</summary>
    private static HashSet<string> CaughtByPhysics(Vector3 eye, Vector3 euler, out List<(string Name, Vector2 At)> probes)
    {
        var matrix = new PhysicsSettings().CollisionMatrix.ToArray();
        matrix[ProbeLayer] &= ~(1u << ProbeLayer);
        using var world = new PhysicsWorld(new PhysicsSettings { CollisionMatrix = matrix });
        var ray = world.Object("ray", eye);
        ray.Transform.Rotation = Rotations.FromEuler(euler);
        ray.Transform.LocalScale = RayScale;
        ray.AddComponent<RigidBody>().IsKinematic = true;
        ray.AddComponent<ConeCollider>().IsTrigger = true;
        var caught = new HashSet<string>();
        world.Record(ray).OnEnter = other => caught.Add(other.GameObject.Name);

        probes = [];
        for (float x = -5f; x <= 5f; x += Grid)
        {
            for (float z = -5f; z <= 5f; z += Grid)
            {
                var at = new Vector2(eye.X + x, eye.Z + z);
                var probe = world.Object($"probe {probes.Count}", new Vector3(at.X, HandHeight, at.Y), ProbeLayer);
                var sphere = probe.AddComponent<SphereCollider>();
                sphere.Radius = HandRadius;
                sphere.IsTrigger = true;
                var body = probe.AddComponent<RigidBody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                probes.Add((probe.Name, at));
            }
        }

        world.Frames(3);
        return caught;
    }

    /// <summary>0 inside the convex outline (counter-clockwise), else the distance to its nearest edge.</summary>
    private static float DistanceOutside(Vector2[] outline, Vector2 p)
    {
        bool inside = true;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            var edge = b - a;
            if ((edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X)) < 0f)
            {
                inside = false;
            }

            float t = Math.Clamp(Vector2.Dot(p - a, edge) / MathF.Max(edge.LengthSquared(), 1e-9f), 0f, 1f);
            nearest = MathF.Min(nearest, Vector2.Distance(p, a + (edge * t)));
        }

        return inside ? 0f : nearest;
    }
}
