using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.UI;

/// <summary>
/// A filled rectangle filling its <see cref="RectTransform"/>: a colour, optionally a vertical
/// gradient to <see cref="GradientColor"/> at the bottom, rounded corners, and a soft drop shadow.
/// </summary>
public class Image : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Fades from <see cref="Color"/> at the top to <see cref="GradientColor"/> at the bottom.</summary>
    public bool Gradient { get; set; }

    public Color GradientColor { get; set; } = Color.White;

    /// <summary>Corner radius in reference pixels (clamped to half the shorter side).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws a soft shadow offset below the shape.</summary>
    public bool DropShadow { get; set; }

    /// <summary>A press that starts on this image belongs to the UI, even without a button.</summary>
    public bool BlocksPointer { get; set; }
}

/// <summary>An <see cref="Image"/> styled as a panel: rounded, with a drop shadow, blocking the pointer.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        CornerRadius = 36f;
        DropShadow = true;
        BlocksPointer = true;
    }
}
