/*
 * Checks the meshes LowPolyMeshes builds for each primitive as plain data, without a window: their
 * extents, the facing of their triangles, the length of their normals and their vertex counts.
 * Scenes scale these shapes, so a changed extent would change the size of whatever is built from
 * them.
 */
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Tests.Desktop;

public sealed class LowPolyMeshTests
{
    /// <summary>
    /// Each row gives the minimum corner, then the maximum. The cylinder and capsule are 2 units
    /// tall, the cone runs along Z from 0 to 1 instead of being centred, and the plane is flat and
    /// 10 units wide.
    /// </summary>
    public static TheoryData<PrimitiveMesh, float, float, float, float, float, float> Bounds => new()
    {
        { PrimitiveMesh.Box, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f },
        { PrimitiveMesh.Sphere, -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f },
        { PrimitiveMesh.Cylinder, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f },
        { PrimitiveMesh.Capsule, -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f },
        { PrimitiveMesh.Cone, -0.5f, -0.5f, 0f, 0.5f, 0.5f, 1f },
        { PrimitiveMesh.Plane, -5f, 0f, -5f, 5f, 0f, 5f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Primitive_HasDocumentedBounds(PrimitiveMesh kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var m = LowPolyMeshes.Build(kind);
        // Vector3.Min works per component, so the result is the corner of the bounding box and
        // need not be a vertex.
        var min = m.Positions.Aggregate(Vector3.Min);
        var max = m.Positions.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), min) < 1e-4f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), max) < 1e-4f, $"max {max}");
    }

    /// <summary>
    /// The plane is left out because it encloses no volume and so has no outside.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Box)]
    [InlineData(PrimitiveMesh.Sphere)]
    [InlineData(PrimitiveMesh.Cylinder)]
    [InlineData(PrimitiveMesh.Capsule)]
    [InlineData(PrimitiveMesh.Cone)]
    public void ClosedPrimitive_EveryTriangleFacesOutward_AndNormalsAreUnit(PrimitiveMesh kind)
    {
        var m = LowPolyMeshes.Build(kind);
        // The reference point must lie inside the shape. The cone starts at z = 0, so the origin
        // is on its boundary, and a point further along its axis is used.
        var centre = kind == PrimitiveMesh.Cone ? new Vector3(0, 0, 0.6f) : Vector3.Zero;
        for (var i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            // The cross product follows the winding order and must point away from the centre. A
            // triangle without area gives a zero vector and fails the strict comparison too.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3) - centre) > 0, $"triangle {i / 3} faces inward");
        }

        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 0.001f));
    }

    /// <summary>
    /// The counts are exact, so a change in subdivision has to be entered here. The box has 24
    /// vertices and not 8, four for each of its six faces, which lets every face keep its own flat
    /// normal.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Box, 24)]
    [InlineData(PrimitiveMesh.Sphere, 117)]
    [InlineData(PrimitiveMesh.Cylinder, 54)]
    [InlineData(PrimitiveMesh.Capsule, 130)]
    [InlineData(PrimitiveMesh.Cone, 50)]
    [InlineData(PrimitiveMesh.Plane, 4)]
    public void Primitive_StaysLowPoly(PrimitiveMesh kind, int vertices)
        => Assert.Equal(vertices, LowPolyMeshes.Build(kind).VertexCount);
}
