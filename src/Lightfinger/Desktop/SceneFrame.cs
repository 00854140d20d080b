using System.Numerics;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Desktop;

/// <summary>One mesh draw: the world matrix is in System.Numerics convention.</summary>
internal struct MeshDraw
{
    public PrimitiveMesh Mesh;
    public Matrix4x4 World;
    public Vector4 Color;
    public ProceduralTexture Texture;
    public Vector4 UvTransform;
    public bool Unlit;
    public float SortDepth;

    /// <summary>Part of a figure: drawn after the see-through meshes, which never tint it.</summary>
    public bool Figure;

    /// <summary>Drawn this many world units nearer the camera, at the same place on screen (<see cref="Lightfinger.Platform.Rendering.StaysInSight"/>).</summary>
    public float NearerBy;

    /// <summary>Drawn over the rest of the scene, last (<see cref="Lightfinger.Platform.Rendering.DrawnOverScene"/>).</summary>
    public bool OverScene;
}

/// <summary>A soft round shadow on the ground under a point.</summary>
internal struct BlobDraw
{
    public Vector3 Position;
    public float Radius;
    public float Opacity;
}

/// <summary>An outline hull around one mesh: the mesh is grown by <see cref="Width"/> world units.</summary>
internal struct OutlineDraw
{
    public PrimitiveMesh Mesh;
    public Matrix4x4 World;
    public Vector3 Extent;
    public Vector4 Color;
    public float Width;

    /// <summary>Around a figure's mesh: drawn with the figures.</summary>
    public bool Figure;

    /// <summary>As <see cref="MeshDraw.NearerBy"/>.</summary>
    public float NearerBy;
}

/// <summary>
/// A cone's footprint (<see cref="ConeFootprint"/>): a convex outline of world (x, z) points, <see cref="Count"/> of
/// <see cref="SceneFrame.FootprintPoints"/> from <see cref="Start"/>, lying flat at <see cref="Height"/>.
/// </summary>
internal struct FootprintDraw
{
    public int Start;
    public int Count;
    public float Height;
    public Vector4 Fill;
    public Vector4 Edge;
    public float EdgeWidth;
}

/// <summary>One camera-facing particle quad.</summary>
internal struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Vector4 Color;
}

/// <summary>
/// Everything one frame's 3D pass draws, gathered first and then drawn in passes. The lists
/// keep their storage between frames, so a steady scene gathers without allocating.
/// </summary>
internal sealed class SceneFrame
{
    public PresentationCamera Camera;

    public Vector4 ClearColor = new(0.55f, 0.72f, 0.80f, 1f);

    public float GroundHeight = 0.015f;

    public FrameList<MeshDraw> Opaque { get; } = new(256);

    public FrameList<MeshDraw> Transparent { get; } = new(32);

    public FrameList<BlobDraw> Blobs { get; } = new(64);

    public FrameList<OutlineDraw> Outlines { get; } = new(16);

    public FrameList<ParticleDraw> Particles { get; } = new(1024);

    public FrameList<FootprintDraw> Footprints { get; } = new(8);

    /// <summary>The outlines of <see cref="Footprints"/>, one after another.</summary>
    public FrameList<Vector2> FootprintPoints { get; } = new(8 * ConeFootprint.MaxOutlinePoints);

    /// <summary>Collider wires of the physics debug view, drawn over everything else.</summary>
    public FrameList<WireLine> Wires { get; } = new(1024);

    public void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        Blobs.Clear();
        Outlines.Clear();
        Particles.Clear();
        Footprints.Clear();
        FootprintPoints.Clear();
        Wires.Clear();
    }

    public void AddMesh(in MeshDraw draw, bool transparent)
    {
        if (transparent)
        {
            Transparent.Add(draw);
        }
        else
        {
            Opaque.Add(draw);
        }
    }
}

/// <summary>A list of structs that is cleared, not freed, between frames; it only grows.</summary>
internal sealed class FrameList<T>(int capacity)
    where T : struct
{
    private T[] items = new T[capacity];

    public int Count { get; private set; }

    public Span<T> Span => items.AsSpan(0, Count);

    public T[] Items => items;

    public ref T this[int index] => ref items[index];

    public void Clear() => Count = 0;

    public void Add(in T item)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = item;
    }
}
