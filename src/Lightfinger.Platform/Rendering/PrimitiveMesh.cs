namespace Lightfinger.Platform.Rendering;

/// <summary>
/// The built-in low-poly meshes a mesh renderer can draw. Sizes are in local units
/// before the object's scale; all but the cone are centred on the local origin.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>Draws nothing.</summary>
    None,

    /// <summary>A 1×1×1 cube.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A cylinder of diameter 1 and height 2 along local Y.</summary>
    Cylinder,

    /// <summary>A cone with its apex at the local origin opening along local +Z: length 1, base diameter 1.</summary>
    Cone,

    /// <summary>A capsule of diameter 1 and total height 2 along local Y.</summary>
    Capsule,

    /// <summary>A 10×10 quad in the local XZ plane facing +Y.</summary>
    Plane,
}
