using System.Buffers.Text;
using System.Numerics;
using Lightfinger.Diagnostics;
using Lightfinger.Platform.Input;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Desktop;

/// <summary>
/// The frame time in the bottom left corner (clear of the game's own interface) while switched on
/// (<see cref="ToggleKey"/>): the recent average in milliseconds and what it makes in frames a second. Formats
/// into a buffer of its own, so it allocates nothing.
/// </summary>
internal sealed unsafe class FrameTimeReadout
{
    public const Key ToggleKey = Key.F2;

    private readonly byte[] text = new byte[32];

    public bool Enabled { get; set; }

    /// <summary>Switches the readout when <see cref="ToggleKey"/> went down in the runtime's last frame. Call once per game frame.</summary>
    public void HandleInput(GameRuntime runtime)
    {
        if (runtime.Input.WasKeyPressed(ToggleKey))
        {
            Enabled = !Enabled;
        }
    }

    public void Draw(UiPainter painter, GameViewport viewport, FrameStats stats)
    {
        if (!Enabled)
        {
            return;
        }

        int length = Format(stats.RecentFrameMs, text);
        float size = MathF.Max(14f, viewport.Height * 0.02f);
        float w = size * 8f;
        float h = size * 1.6f;
        float x = viewport.X + (size * 0.5f);
        float y = viewport.Y + viewport.Height - h - (size * 0.5f);
        UiPainter.Begin();
        painter.RoundedRect(x, y, w, h, h / 2f, new Vector4(0.08f, 0.09f, 0.13f, 0.75f));
        fixed (byte* utf8 = text)
        {
            painter.Text(utf8, x, y, w, h, size, new Vector4(1f, 1f, 1f, 1f), 0.5f, 0.5f);
        }

        UiPainter.End();
    }

    /// <summary>Writes "16.7 ms  60 fps" and a terminating zero into <paramref name="into"/>; returns the length without the zero.</summary>
    internal static int Format(double ms, Span<byte> into)
    {
        ms = Math.Clamp(ms, 0.0, 9999.0);
        Utf8Formatter.TryFormat(ms, into, out int n, new System.Buffers.StandardFormat('F', 1));
        " ms  "u8.CopyTo(into[n..]);
        n += 5;
        int fps = ms > 0.0 ? (int)Math.Round(1000.0 / ms) : 0;
        Utf8Formatter.TryFormat(Math.Min(fps, 9999), into[n..], out int m);
        n += m;
        " fps"u8.CopyTo(into[n..]);
        n += 4;
        into[n] = 0;
        return n;
    }
}
