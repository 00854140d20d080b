using System.Numerics;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// One authored shape of a <see cref="SkinnedMeshRenderer"/>: at full weight the primitive is
/// scaled by <see cref="Scale"/> (per local axis) and moved by <see cref="Offset"/> (local units)
/// relative to its rest shape; in between it is interpolated.
/// </summary>
public sealed class BlendShape
{
    public string Name { get; set; } = "";

    public Vector3 Scale { get; set; } = Vector3.One;

    public Vector3 Offset { get; set; }
}
