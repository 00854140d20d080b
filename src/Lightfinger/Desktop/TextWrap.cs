namespace Lightfinger.Desktop;

/// <summary>Measures text for laying it out: the width in pixels of null-terminated UTF-8 text at a font size.</summary>
internal unsafe interface ITextMeasure
{
    float Width(byte* utf8, float size);
}

/// <summary>How the game breaks a label's text into lines: at spaces, wherever a line would be wider than its box.</summary>
internal static unsafe class TextWrap
{
    /// <summary>
    /// Turns spaces of <paramref name="text"/> (null-terminated UTF-8, written in place) into line breaks where a line
    /// would be wider than <paramref name="width"/>; a word wider than that keeps a line of its own. Allocates nothing.
    /// </summary>
    public static void Wrap<TMeasure>(Span<byte> text, float size, float width, TMeasure measure)
        where TMeasure : ITextMeasure
    {
        int length = text.IndexOf((byte)0);
        if (length < 0)
        {
            throw new ArgumentException("The text must end in a zero byte.", nameof(text));
        }

        fixed (byte* p = text)
        {
            int lineStart = 0;
            int lastSpace = -1;
            for (int i = 0; i <= length; i++)
            {
                byte b = p[i];
                if (b != (byte)' ' && b != (byte)'\n' && b != 0)
                {
                    continue;
                }

                p[i] = 0;
                float lineWidth = measure.Width(p + lineStart, size);
                p[i] = b;
                if (lineWidth > width && lastSpace > lineStart)
                {
                    p[lastSpace] = (byte)'\n';
                    lineStart = lastSpace + 1;
                }

                if (b == (byte)'\n')
                {
                    lineStart = i + 1;
                    lastSpace = -1;
                }
                else if (b == (byte)' ')
                {
                    lastSpace = i;
                }
            }
        }
    }
}
