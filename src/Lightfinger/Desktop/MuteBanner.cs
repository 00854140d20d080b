using System.Numerics;

namespace Lightfinger.Desktop;

/// <summary>"Sound off" or "Sound on" in a pill at the top of the game for a moment after M. Draws nothing otherwise; allocates nothing.</summary>
internal sealed unsafe class MuteBanner
{
    /// <summary>Seconds the banner stays, fading over its last third.</summary>
    public const float ShowSeconds = 1.5f;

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
        float x = viewport.X + ((viewport.Width - w) / 2f);
        float y = viewport.Y + (viewport.Height * 0.04f);
        UiPainter.Begin();
        painter.RoundedRect(x, y, w, h, h / 2f, new Vector4(0.08f, 0.09f, 0.13f, 0.8f * alpha));
        fixed (byte* text = _muted ? SoundOff : SoundOn)
        {
            painter.Text(text, x, y, w, h, size, new Vector4(1f, 1f, 1f, alpha), 0.5f, 0.5f);
        }

        UiPainter.End();
    }
}
