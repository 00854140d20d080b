using System.Numerics;

namespace Lightfinger.Platform.UI;

/// <summary>A screen rectangle in pixels: lower-left corner, width and height (origin bottom left, y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
