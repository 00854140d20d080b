/*
 * Builds every primitive from Box to Plane in the constructor: LowPolyMeshes makes the CPU mesh,
 * Upload copies it into raylib memory and sends it to the GPU. The window and its GL context must
 * therefore exist first. The indexer then lends out meshes by reference until Dispose unloads
 * them.
 */
using Lightfinger.Platform.Rendering;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>The built-in primitives uploaded to the GPU once. Dispose before the window closes.</summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, hence Plane + 1 slots; Plane has to stay the highest
    /// value.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[(int)PrimitiveMesh.Plane + 1];

    public PrimitiveMeshes()
    {
        for (var k = PrimitiveMesh.Box; k <= PrimitiveMesh.Plane; k++)
        {
            var data = LowPolyMeshes.Build(k);
            meshes[(int)k] = Upload(data);
            VertexCounts[(int)k] = data.VertexCount;
        }
    }

    public int[] VertexCounts { get; } = new int[(int)PrimitiveMesh.Plane + 1];

    public ref readonly Mesh this[PrimitiveMesh kind] => ref meshes[(int)kind];

    public void Dispose()
    {
        for (var k = PrimitiveMesh.Box; k <= PrimitiveMesh.Plane; k++)
        {
            // A slot that was never uploaded, or is already reset to default, has VaoId 0 and is
            // skipped, so a second Dispose does nothing.
            if (meshes[(int)k].VaoId != 0)
            {
                Raylib.UnloadMesh(meshes[(int)k]);
                meshes[(int)k] = default;
            }
        }
    }

    private static Mesh Upload(MeshData data)
    {
        // The arrays come from raylib's allocator because UnloadMesh frees them along with the GPU
        // buffers; managed or stack memory would break there.
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(data.VertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Count * sizeof(ushort))),
        };
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            var t = data.Uvs[i];
            mesh.Vertices[(3 * i) + 0] = p.X;
            mesh.Vertices[(3 * i) + 1] = p.Y;
            mesh.Vertices[(3 * i) + 2] = p.Z;
            mesh.Normals[(3 * i) + 0] = n.X;
            mesh.Normals[(3 * i) + 1] = n.Y;
            mesh.Normals[(3 * i) + 2] = n.Z;
            mesh.TexCoords[(2 * i) + 0] = t.X;
            mesh.TexCoords[(2 * i) + 1] = t.Y;
        }

        for (var i = 0; i < data.Indices.Count; i++)
        {
            mesh.Indices[i] = data.Indices[i];
        }

        // Passed by ref because raylib writes the new buffer ids into the struct; the copy
        // returned afterwards carries them.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
