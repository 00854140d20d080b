namespace Lightfinger.Platform.Rendering;

/// <summary>
/// Textures the renderer generates itself (nothing is loaded from disk). They tile, so a
/// material's texture offset scrolls them.
/// </summary>
public enum ProceduralTexture
{
    /// <summary>Plain white: the material colour alone.</summary>
    None,

    /// <summary>Soft diagonal stripes.</summary>
    Stripes,

    /// <summary>A two-tone checker board.</summary>
    Checker,

    /// <summary>Round polka dots.</summary>
    Dots,
}
