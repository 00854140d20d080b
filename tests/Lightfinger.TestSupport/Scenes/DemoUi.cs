/*
 * Paints a fixed HUD between UiPainter.Begin and UiPainter.End, placing each shape from the
 * viewport's X, Width and Height. Shapes are issued back to front: an offset dark rectangle as
 * shadow, then the panel, then its text.
 */
using System.Numerics;
using Lightfinger.Desktop;

namespace Lightfinger.TestSupport.Scenes;

/// <summary>The showcase HUD drawn straight with the painter: a score pill, a title panel and a button.</summary>
internal static unsafe class DemoUi
{
    /// <summary>
    /// The painter gets these texts as bare pointers without a length, so each array must end in a
    /// zero byte. The hidden terminator of a u8 literal is not part of its span, so ToArray would
    /// not copy it.
    /// </summary>
    private static readonly byte[] Score = "\u2022 1250"u8.ToArray().Append((byte)0).ToArray();
    private static readonly byte[] Title = "Level 3\0"u8.ToArray();
    private static readonly byte[] Subtitle = "Steal the ring unseen\0"u8.ToArray();
    private static readonly byte[] Play = "PLAY\0"u8.ToArray();

    public static void Draw(UiPainter painter, GameViewport vp)
    {
        UiPainter.Begin();
        float x = vp.X, w = vp.Width, h = vp.Height;
        var white = new Vector4(1, 1, 1, 1);
        var ink = new Vector4(0.20f, 0.22f, 0.34f, 1);
        // Pins the arrays so the garbage collector cannot move them while the painter reads the
        // pointers; keep the Text calls inside this block.
        fixed (byte* score = Score, title = Title, subtitle = Subtitle, play = Play)
        {
            painter.RoundedRect(x + w - 190, 28, 170, 56, 28, new Vector4(0, 0, 0, 0.25f));
            painter.RoundedRect(x + w - 192, 24, 170, 56, 28, new Vector4(1, 1, 1, 0.95f), new Vector4(0.92f, 0.93f, 0.97f, 0.95f));
            painter.Text(score, x + w - 192, 24, 170, 56, 30, ink, 0.5f, 0.5f);

            painter.RoundedRect(x + 40, h - 300 + 6, w - 80, 150, 30, new Vector4(0, 0, 0, 0.22f));
            painter.RoundedRect(x + 40, h - 300, w - 80, 150, 30, new Vector4(1, 1, 1, 0.96f), new Vector4(0.90f, 0.92f, 0.98f, 0.96f));
            painter.Text(title, x + 40, h - 290, w - 80, 80, 56, ink, 0.5f, 0.5f);
            painter.Text(subtitle, x + 40, h - 220, w - 80, 50, 24, new Vector4(0.42f, 0.45f, 0.58f, 1), 0.5f, 0.5f);

            // Half the width minus 130 centres the 260-wide button. Its radius of 42 is half its
            // height of 84, which makes the ends round.
            painter.RoundedRect(x + (w * 0.5f) - 130, h - 122 + 8, 260, 84, 42, new Vector4(0.16f, 0.55f, 0.33f, 1));
            painter.RoundedRect(x + (w * 0.5f) - 130, h - 122, 260, 84, 42, new Vector4(0.42f, 0.86f, 0.52f, 1), new Vector4(0.26f, 0.72f, 0.42f, 1));
            painter.Text(play, x + (w * 0.5f) - 130, h - 122, 260, 84, 44, white, 0.5f, 0.5f);
        }

        UiPainter.End();
    }
}
