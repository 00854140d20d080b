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

    /// <summary>White clouds on a pale blue sky, in colour; tiles sideways, for a scrolling sky.</summary>
    Clouds,

    /// <summary>Green hills, trees and poles under a pale sky, in colour; tiles sideways, for a train window.</summary>
    Countryside,
}
