using System.Numerics;

namespace Lightfinger.Desktop;

/// <summary>What a click on the pause panel asked for.</summary>
internal enum PauseChoice
{
    None,
    Resume,
    Quit,
}

/// <summary>
/// Escape's pause panel, as desktop games have it: the game stops, the panel offers "Resume" and "Quit", and Escape
/// again resumes. It lays itself out in the game's viewport (window pixels, y down) and answers clicks there; it
/// allocates nothing.
/// </summary>
internal sealed unsafe class PauseMenu
{
    private static readonly byte[] Title = "Paused\0"u8.ToArray();
    private static readonly byte[] ResumeText = "Resume\0"u8.ToArray();
    private static readonly byte[] QuitText = "Quit\0"u8.ToArray();

    /// <summary>Whether the panel shows and the game is held.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Escape: opens the panel, or closes it when open.</summary>
    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>The panel and its two buttons in window pixels (y down), centred in <paramref name="viewport"/>.</summary>
    public static (Rect Panel, Rect Resume, Rect Quit) Layout(GameViewport viewport)
    {
        float w = MathF.Min(viewport.Width * 0.7f, viewport.Height * 0.42f);
        float button = w * 0.22f;
        float gap = button * 0.35f;
        float title = button * 1.2f;
        float h = title + (2f * button) + (3f * gap);
        float x = viewport.X + ((viewport.Width - w) / 2f);
        float y = viewport.Y + ((viewport.Height - h) / 2f);
        float bx = x + gap;
        float bw = w - (2f * gap);
        var resume = new Rect(bx, y + title + gap, bw, button);
        var quit = new Rect(bx, resume.Y + button + gap, bw, button);
        return (new Rect(x, y, w, h), resume, quit);
    }

    /// <summary>A click at <paramref name="window"/> (window pixels): Resume closes the panel; Quit is for the host to carry out.</summary>
    public PauseChoice Click(Vector2 window, GameViewport viewport)
    {
        if (!IsOpen)
        {
            return PauseChoice.None;
        }

        var (_, resume, quit) = Layout(viewport);
        if (resume.Contains(window))
        {
            IsOpen = false;
            return PauseChoice.Resume;
        }

        return quit.Contains(window) ? PauseChoice.Quit : PauseChoice.None;
    }

    /// <summary>Dims the game and draws the panel, when open.</summary>
    public void Draw(UiPainter painter, GameViewport viewport, Vector2 mouse)
    {
        if (!IsOpen)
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

    /// <summary>A rectangle in window pixels, y down.</summary>
    internal readonly record struct Rect(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    }
}
