using System.Numerics;

namespace Lightfinger.Desktop;

/// <summary>"Sound off" or "Sound on" in a pill at the top right of the game for a moment after M. Draws nothing otherwise; allocates nothing.</summary>
internal sealed unsafe class MuteBanner
{
    /// <summary>Seconds the banner stays, fading over its last third.</summary>
    public const float ShowSeconds = 1.5f;

    /// <summary>Gap to the right edge, a share of the width (the level pill keeps the same gap on the left).</summary>
    private const float RightMargin = 50f / 1080f;

    /// <summary>Height of the level pill's middle from the top, a share of the height.</summary>
    private const float PillMiddle = 120f / 1920f;

    private static readonly byte[] SoundOff = "Sound off\0"u8.ToArray();
    private static readonly byte[] SoundOn = "Sound on\0"u8.ToArray();

    private float _remaining;
    private bool _muted;

    /// <summary>Whether the banner shows now.</summary>
    public bool Visible => _remaining > 0f;

    /// <summary>Shows the banner for the new state.</summary>
    public void Show(bool muted)
    {
        _muted = muted;
        _remaining = ShowSeconds;
    }

    /// <summary>Draws the banner into <paramref name="viewport"/> and counts <paramref name="seconds"/> of wall time down.</summary>
    public void Draw(UiPainter painter, GameViewport viewport, float seconds)
    {
        if (_remaining <= 0f)
        {
            return;
        }

        float alpha = Math.Clamp(_remaining / (ShowSeconds / 3f), 0f, 1f);
        _remaining -= seconds;
        float size = MathF.Max(18f, viewport.Height * 0.03f);
        float w = size * 6.5f;
        float h = size * 1.8f;
        // Top right, level with the level pill at the top left, so the two never overlap.
        float x = viewport.X + (viewport.Width * (1f - RightMargin)) - w;
        float y = viewport.Y + (viewport.Height * PillMiddle) - (h / 2f);
        UiPainter.Begin();
        painter.RoundedRect(x, y, w, h, h / 2f, new Vector4(0.08f, 0.09f, 0.13f, 0.8f * alpha));
        fixed (byte* text = _muted ? SoundOff : SoundOn)
        {
            painter.Text(text, x, y, w, h, size, new Vector4(1f, 1f, 1f, alpha), 0.5f, 0.5f);
        }

        UiPainter.End();
    }
}
