using System.Numerics;
using System.Text;

namespace Lightfinger.Desktop;

/// <summary>
/// A content change that could not be loaded (<c>--watch</c>): a red panel across the top of the game (over the level
/// pill, which an author can do without while it shows), saying the level plays on as it was, with the first error wrapped to the panel's width. Shown while
/// <see cref="Message"/> is set; wrapped again only when the message or the width changes, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed unsafe class ContentErrorBanner
{
    private const string Title = "Not loaded, the level plays on as it was:";

    private string? _message;
    private byte[] _text = [0];
    private int _lines;
    private float _wrappedWidth;

    /// <summary>The error to show; null hides the banner.</summary>
    public string? Message
    {
        get => _message;
        set
        {
            if (!ReferenceEquals(value, _message))
            {
                _message = value;
                _wrappedWidth = 0f;
            }
        }
    }

    public void Draw(UiPainter painter, GameViewport viewport)
    {
        if (_message is null)
        {
            return;
        }

        float size = MathF.Max(12f, viewport.Height * 0.018f);
        float margin = viewport.Width * 0.04f;
        float pad = size * 0.6f;
        float w = viewport.Width - (2f * margin);
        if (_wrappedWidth != w)
        {
            (_text, _lines) = Wrap(painter, Title + "\n" + _message, w - (2f * pad), size);
            _wrappedWidth = w;
        }

        float h = (_lines * size * 1.2f) + (2f * pad);
        float x = viewport.X + margin;
        float y = viewport.Y + (margin * 0.5f);
        UiPainter.Begin();
        painter.RoundedRect(x, y, w, h, size * 0.5f, new Vector4(0.55f, 0.08f, 0.08f, 0.92f));
        painter.TextLines(_text, x + pad, y + pad, w - (2f * pad), h - (2f * pad), size, new Vector4(1f, 1f, 1f, 1f), 0f, 0f);
        UiPainter.End();
    }

    /// <summary>The text as null-terminated UTF-8 with line breaks where a line would pass <paramref name="width"/>, and its line count.</summary>
    private static (byte[] Text, int Lines) Wrap(UiPainter painter, string text, float width, float size)
    {
        var result = new StringBuilder();
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(painter, candidate, size) > width)
                {
                    result.Append(line).Append('\n');
                    lines++;
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            result.Append(line).Append('\n');
            lines++;
        }

        var bytes = Encoding.UTF8.GetBytes(result.ToString().TrimEnd('\n') + "\0");
        return (bytes, lines);
    }

    private static float Measure(UiPainter painter, string text, float size)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\0");
        fixed (byte* utf8 = bytes)
        {
            return painter.Measure(utf8, size).X;
        }
    }
}
