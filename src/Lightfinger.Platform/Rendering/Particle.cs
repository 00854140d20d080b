using System.Numerics;

namespace Lightfinger.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size at emission, world units.</summary>
    public float StartSize;

    /// <summary>Size now, world units.</summary>
    public float Size;

    /// <summary>Colour now (start colour towards end colour over its life).</summary>
    public Color Color;
}
