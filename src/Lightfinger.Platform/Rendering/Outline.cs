using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// While enabled, every mesh renderer on this object and its children is drawn with an outline
/// of <see cref="Color"/>, <see cref="Width"/> world units wide.
/// </summary>
public sealed class Outline : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Outline width in world units.</summary>
    public float Width { get; set; } = 0.05f;
}
