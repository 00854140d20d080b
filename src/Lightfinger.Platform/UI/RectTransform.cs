using System.Numerics;
using Lightfinger.Platform.Objects;

namespace Lightfinger.Platform.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle (or the screen, under a <see cref="UiCanvas"/>).
/// The anchors are fractions of the parent's size (0,0 lower left; 1,1 upper right); the offsets
/// move the element's lower-left and upper-right corners from the anchored points, in the canvas's
/// reference pixels. The object's local scale (x, y) scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>The point scaling happens about, as fractions of the element's own size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Sets both anchors and both offsets to fill the parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = Vector2.Zero;
        OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// The element's screen rectangle inside <paramref name="parent"/>, with offsets multiplied by
    /// <paramref name="canvasScale"/> (screen pixels per reference pixel).
    /// </summary>
    public UiRect Resolve(UiRect parent, float canvasScale)
    {
        var size = new Vector2(parent.Width, parent.Height);
        var min = parent.Min + (AnchorMin * size) + (OffsetMin * canvasScale);
        var max = parent.Min + (AnchorMax * size) + (OffsetMax * canvasScale);
        var scale = Transform.LocalScale;
        if (scale.X != 1f || scale.Y != 1f)
        {
            var pivot = min + ((max - min) * Pivot);
            min = pivot + ((min - pivot) * new Vector2(scale.X, scale.Y));
            max = pivot + ((max - pivot) * new Vector2(scale.X, scale.Y));
        }

        return new UiRect(MathF.Min(min.X, max.X), MathF.Min(min.Y, max.Y), MathF.Abs(max.X - min.X), MathF.Abs(max.Y - min.Y));
    }
}
