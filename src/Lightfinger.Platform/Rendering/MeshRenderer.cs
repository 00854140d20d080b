using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// Draws a built-in primitive at its object's transform with its own <see cref="Material"/> while
/// the component is enabled and its object active. Read by the host's renderer after each frame.
/// </summary>
public class MeshRenderer : Component
{
    private Material _material = new();

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>This renderer's own material; assigning one stores a copy, so no two renderers share it.</summary>
    public Material Material
    {
        get => _material;
        set => _material = value is null ? new Material() : value.Clone();
    }

    /// <summary>Draws a soft round shadow on the ground under the mesh.</summary>
    public bool CastShadow { get; set; }

    /// <summary>Radius of the ground shadow in world units; 0 sizes it from the object's scale.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>
    /// Extra local transform applied before the object's transform (identity for a plain mesh);
    /// blend shapes use it to morph the primitive.
    /// </summary>
    public virtual Matrix4x4 MeshMatrix => Matrix4x4.Identity;
}
