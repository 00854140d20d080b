using System.Numerics;

namespace Lightfinger.Desktop;

/// <summary>
/// While the window is paused because it lost focus (or is minimised), says so over the held game: the game dimmed,
/// "Paused" and how to go on. Without it a paused window looked frozen. Allocates nothing.
/// </summary>
internal sealed unsafe class FocusPauseOverlay
{
    private static readonly byte[] Title = "Paused\0"u8.ToArray();
    private static readonly byte[] Hint = "Click the game to play on\0"u8.ToArray();

    /// <summary>The dim over the game, as the Escape panel's.</summary>
    public static readonly Vector4 Dim = new(0f, 0f, 0.02f, 0.6f);

    /// <summary>Draws the overlay over <paramref name="viewport"/>.</summary>
    public void Draw(UiPainter painter, GameViewport viewport)
    {
        float size = MathF.Max(22f, viewport.Height * 0.06f);
        float w = MathF.Min(viewport.Width * 0.8f, size * 9f);
        float h = size * 3.2f;
        float x = viewport.X + ((viewport.Width - w) / 2f);
        float y = viewport.Y + ((viewport.Height - h) / 2f);
        UiPainter.Begin();
        painter.RoundedRect(viewport.X, viewport.Y, viewport.Width, viewport.Height, 0f, Dim);
        painter.RoundedRect(x, y, w, h, size * 0.6f, new Vector4(0.13f, 0.14f, 0.2f, 0.96f), new Vector4(0.08f, 0.09f, 0.13f, 0.96f));
        fixed (byte* title = Title)
        {
            painter.Text(title, x, y, w, h * 0.62f, size * 1.25f, new Vector4(1f, 1f, 1f, 1f), 0.5f, 0.7f);
        }

        fixed (byte* hint = Hint)
        {
            painter.Text(hint, x, y + (h * 0.55f), w, h * 0.4f, size * 0.5f, new Vector4(0.8f, 0.83f, 0.9f, 1f), 0.5f, 0.35f);
        }

        UiPainter.End();
    }
}
