using System.Numerics;
using Lightfinger.Platform.UI;

namespace Lightfinger.Desktop;

/// <summary>
/// Draws the runtime's pause panel (<see cref="PausePanel"/>) over the game's viewport: the game dimmed, a "Paused"
/// title, "Resume" and "Quit" buttons where the panel takes its taps. Allocates nothing.
/// </summary>
internal sealed unsafe class PauseMenu
{
    private static readonly byte[] Title = "Paused\0"u8.ToArray();
    private static readonly byte[] ResumeText = "Resume\0"u8.ToArray();
    private static readonly byte[] QuitText = "Quit\0"u8.ToArray();

    /// <summary>The panel and its two buttons in window pixels (y down), centred in <paramref name="viewport"/>.</summary>
    public static (Rect Panel, Rect Resume, Rect Quit) Layout(GameViewport viewport)
    {
        var (panel, resume, quit) = PausePanel.Layout(viewport.Width, viewport.Height);
        return (ToWindow(panel, viewport), ToWindow(resume, viewport), ToWindow(quit, viewport));
    }

    /// <summary>Dims the game and draws the panel, when open.</summary>
    public void Draw(UiPainter painter, GameViewport viewport, Vector2 mouse, PausePanel pause)
    {
        if (!pause.IsOpen)
        {
            return;
        }

        var (panel, resume, quit) = Layout(viewport);
        float text = resume.H * 0.45f;
        UiPainter.Begin();
        painter.RoundedRect(viewport.X, viewport.Y, viewport.Width, viewport.Height, 0f, new Vector4(0f, 0f, 0.02f, 0.6f));
        painter.RoundedRect(panel.X, panel.Y, panel.W, panel.H, resume.H * 0.4f, new Vector4(0.13f, 0.14f, 0.2f, 0.96f), new Vector4(0.08f, 0.09f, 0.13f, 0.96f));
        fixed (byte* title = Title)
        {
            painter.Text(title, panel.X, panel.Y, panel.W, resume.Y - panel.Y, text * 1.25f, new Vector4(1f, 1f, 1f, 1f), 0.5f, 0.6f);
        }

        Button(painter, resume, ResumeText, text, new Vector4(0.25f, 0.62f, 0.35f, 1f), resume.Contains(mouse));
        Button(painter, quit, QuitText, text, new Vector4(0.62f, 0.25f, 0.25f, 1f), quit.Contains(mouse));
        UiPainter.End();
    }

    private static void Button(UiPainter painter, Rect r, byte[] label, float size, Vector4 color, bool hovered)
    {
        var fill = hovered ? Vector4.Min(color * 1.2f, Vector4.One) with { W = 1f } : color;
        painter.RoundedRect(r.X, r.Y, r.W, r.H, r.H / 2f, fill);
        fixed (byte* text = label)
        {
            painter.Text(text, r.X, r.Y, r.W, r.H, size, new Vector4(1f, 1f, 1f, 1f), 0.5f, 0.5f);
        }
    }

    private static Rect ToWindow(UiRect r, GameViewport viewport) =>
        new(viewport.X + r.X, viewport.Y + viewport.Height - (r.Y + r.Height), r.Width, r.Height);

    /// <summary>A rectangle in window pixels, y down.</summary>
    internal readonly record struct Rect(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    }
}
