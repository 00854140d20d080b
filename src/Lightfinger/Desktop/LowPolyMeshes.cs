/*
 * Builds each primitive as a new MeshData by adding vertices and joining the returned indices into
 * triangles and quads. Sphere and capsule share one routine that sweeps rings about Y, while
 * cylinder and cone share the flat disc that closes their ends. Round shapes take their points
 * from one circle function, so side and cap rims line up. Vertices are repeated wherever normals
 * or texture coordinates must differ at the same position.
 */
using System.Numerics;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Desktop;

/// <summary>
/// Generators for the built-in primitives (sizes as documented on <see cref="PrimitiveMesh"/>),
/// single-stack where the shape allows it: on software GL the vertex count decides the frame time.
/// </summary>
internal static class LowPolyMeshes
{
    /// <summary>
    /// Each slice spans 30 degrees. Closed rings hold Slices + 1 vertices, because the last repeats
    /// the first position with U at 1 instead of 0; otherwise the last slice would run the texture
    /// backwards.
    /// </summary>
    public const int Slices = 12;
    public const int SphereStacks = 8;
    /// <summary>
    /// Four stacks over a quarter turn are 22.5 degrees each, the same step as the sphere's eight
    /// over a half turn.
    /// </summary>
    public const int CapsuleStacksPerCap = 4;

    public static MeshData Build(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(),
        PrimitiveMesh.Cylinder => Cylinder(),
        PrimitiveMesh.Cone => Cone(),
        PrimitiveMesh.Capsule => Capsule(),
        PrimitiveMesh.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no mesh for this kind"),
    };

    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The starting axis must not be parallel to the normal, or the cross product would be
            // zero; hence X for the top and bottom faces.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = n * 0.5f;
            u *= 0.5f;
            v *= 0.5f;
            int a = m.Vertex(c - u - v, n, new(0, 1)), b = m.Vertex(c + u - v, n, new(1, 1));
            int d = m.Vertex(c + u + v, n, new(1, 0)), e = m.Vertex(c - u + v, n, new(0, 0));
            m.Quad(a, b, d, e);
        }

        return m;
    }

    public static MeshData Sphere()
    {
        var m = new MeshData();
        var rings = new float[SphereStacks + 1];
        for (var i = 0; i <= SphereStacks; i++)
        {
            // Runs from pole to pole inclusive, so 8 stacks need 9 rings. A pole ring is 13
            // vertices at one point, differing in U.
            rings[i] = MathF.PI * i / SphereStacks;
        }

        LatheRings(m, rings, _ => 0f);
        return m;
    }

    public static MeshData Capsule()
    {
        var m = new MeshData();
        var n = CapsuleStacksPerCap;
        // The equator appears twice, as rings 4 and 5, both at 90 degrees. Shifted to y 0.5 and
        // -0.5, they are joined by the straight wall, giving a total height of 2 with a radius of
        // 0.5.
        var rings = new float[(2 * n) + 2];
        for (var i = 0; i <= n; i++)
        {
            rings[i] = MathF.PI * 0.5f * i / n;
            rings[n + 1 + i] = MathF.PI * 0.5f * (1 + ((float)i / n));
        }

        // The first half of the rings belongs to the upper cap.
        LatheRings(m, rings, ring => ring <= n ? 0.5f : -0.5f);
        return m;
    }

    public static MeshData Cylinder()
    {
        var m = new MeshData();
        // Top and bottom vertices alternate: column s has its top at 2s and its bottom at 2s + 1.
        // The caps add their own rim vertices, as their normals point along Y rather than
        // outwards.
        var side = new int[2 * (Slices + 1)];
        for (var s = 0; s <= Slices; s++)
        {
            var (x, z) = Circle(s);
            var n = new Vector3(x, 0, z);
            side[2 * s] = m.Vertex(new(x * 0.5f, 1, z * 0.5f), n, new((float)s / Slices, 0));
            side[(2 * s) + 1] = m.Vertex(new(x * 0.5f, -1, z * 0.5f), n, new((float)s / Slices, 1));
        }

        for (var s = 0; s < Slices; s++)
        {
            m.Quad(side[2 * s], side[(2 * s) + 2], side[(2 * s) + 3], side[(2 * s) + 1]);
        }

        Cap(m, new Vector3(0, 1, 0), Vector3.UnitY);
        Cap(m, new Vector3(0, -1, 0), -Vector3.UnitY);
        return m;
    }

    public static MeshData Cone()
    {
        var m = new MeshData();
        // The apex sits at the origin and the base at z = 1. Each slice gets its own apex vertex
        // with the normal of the slice's middle (15 degrees for the first), since one shared apex
        // could not face every side. These normals are about 1.12 long, so lighting must normalise
        // them, as LitShader's vertex stage does.
        for (var s = 0; s < Slices; s++)
        {
            var (x0, y0) = Circle(s);
            var (x1, y1) = Circle(s + 1);
            var (xm, ym) = Circle(s + 0.5f);
            // Normals lean back towards the apex: (radial, -radius/length) for a radius of 0.5 over length 1.
            int apex = m.Vertex(Vector3.Zero, new(xm, ym, -0.5f), new(0.5f, 0));
            int a = m.Vertex(new(x0 * 0.5f, y0 * 0.5f, 1), new(x0, y0, -0.5f), new((float)s / Slices, 1));
            int b = m.Vertex(new(x1 * 0.5f, y1 * 0.5f, 1), new(x1, y1, -0.5f), new((float)(s + 1) / Slices, 1));
            m.Triangle(apex, a, b);
        }

        Cap(m, new Vector3(0, 0, 1), Vector3.UnitZ);
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        int a = m.Vertex(new(-5, 0, -5), n, new(0, 0)), b = m.Vertex(new(5, 0, -5), n, new(1, 0));
        int c = m.Vertex(new(5, 0, 5), n, new(1, 1)), d = m.Vertex(new(-5, 0, 5), n, new(0, 1));
        m.Quad(a, b, c, d);
        return m;
    }

    /// <summary>
    /// Takes a fraction so that the cone can ask for the middle of a slice; slice 3 of 12 is 90
    /// degrees, about (0, 1).
    /// </summary>
    private static (float X, float Y) Circle(float slice)
    {
        var phi = 2 * MathF.PI * slice / Slices;
        return (MathF.Cos(phi), MathF.Sin(phi));
    }

    // Rings of a surface of revolution about Y; theta is the angle from the top pole.
    private static void LatheRings(MeshData m, float[] thetas, Func<int, float> yOffset)
    {
        var firstOfRing = new int[thetas.Length];
        for (var r = 0; r < thetas.Length; r++)
        {
            float st = MathF.Sin(thetas[r]), ct = MathF.Cos(thetas[r]);
            firstOfRing[r] = m.VertexCount;
            for (var s = 0; s <= Slices; s++)
            {
                var (x, z) = Circle(s);
                var n = new Vector3(st * x, ct, st * z);
                // The unit normal doubles as the direction from the centre, scaled to radius 0.5.
                // The offset moves the ring along Y without tilting its normals.
                m.Vertex((n * 0.5f) + new Vector3(0, yOffset(r), 0), n, new((float)s / Slices, thetas[r] / MathF.PI));
            }
        }

        for (var r = 0; r + 1 < thetas.Length; r++)
        {
            for (var s = 0; s < Slices; s++)
            {
                // Joins neighbouring rings at the same slice. In an empty mesh ring 1 starts at
                // index 13, so the first quad is 0, 1, 14, 13.
                int a = firstOfRing[r] + s, b = firstOfRing[r + 1] + s;
                m.Quad(a, a + 1, b + 1, b);
            }
        }
    }

    private static void Cap(MeshData m, Vector3 centre, Vector3 normal)
    {
        int c = m.Vertex(centre, normal, new(0.5f, 0.5f));
        var first = m.VertexCount;
        for (var s = 0; s <= Slices; s++)
        {
            var (x, y) = Circle(s);
            // The disc lies in XZ for a normal along Y and in XY otherwise, so the normal must be
            // along Y or Z.
            var p = normal.Y != 0 ? new Vector3(x * 0.5f, 0, y * 0.5f) : new Vector3(x * 0.5f, y * 0.5f, 0);
            m.Vertex(centre + p, normal, new((x * 0.5f) + 0.5f, (y * 0.5f) + 0.5f));
        }

        for (var s = 0; s < Slices; s++)
        {
            // For the last slice, first + s + 1 is the repeated rim vertex, so the index needs no
            // wrapping.
            m.Triangle(c, first + s, first + s + 1);
        }
    }
}
