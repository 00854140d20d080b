using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Platform.UI;

/// <summary>
/// The root of a UI tree, covering the whole screen. Its children's offsets and font sizes are in
/// reference pixels, scaled to the screen by matching the reference resolution's width and height
/// (<see cref="Match"/> 0 = width only, 1 = height only). Canvases draw in <see cref="SortOrder"/>,
/// lower first; later ones are on top and are hit first.
/// </summary>
public sealed class UiCanvas : Component
{
    public float ReferenceWidth { get; set; } = 1080f;

    public float ReferenceHeight { get; set; } = 1920f;

    public float Match { get; set; } = 0.5f;

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel for a screen of the given size.</summary>
    public float ScaleFor(ScreenInfo screen)
    {
        var w = Math.Max(1f, screen.Width) / Math.Max(1f, ReferenceWidth);
        var h = Math.Max(1f, screen.Height) / Math.Max(1f, ReferenceHeight);
        var m = Math.Clamp(Match, 0f, 1f);
        return MathF.Exp((MathF.Log(w) * (1f - m)) + (MathF.Log(h) * m));
    }
}
