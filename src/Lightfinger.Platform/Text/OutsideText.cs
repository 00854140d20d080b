using System.Globalization;

namespace Lightfinger.Platform.Text;

/// <summary>
/// Text from outside the game (file contents, keys, paths, values echoed back in messages) made safe to print:
/// control characters (C0, DEL, C1, the Unicode line and paragraph separators) and lone surrogates become visible
/// escapes (<c>\n</c>, <c>\r</c>, <c>\t</c>, <c>\u001b</c>), so it can neither start a forged log line nor send
/// escape codes to a terminal, and long text is cut with a note of its full length.
/// </summary>
public static class OutsideText
{
    /// <summary>The longest escape one character can become (<c>\uXXXX</c>).</summary>
    public const int LongestEscape = 6;

    /// <summary>
    /// <paramref name="text"/> escaped and, when its escaped form is longer than <paramref name="maxLength"/>,
    /// cut there with "… (N characters)" after it. Returns the same string when nothing needs changing.
    /// </summary>
    public static string Clip(string? text, int maxLength)
    {
        text ??= string.Empty;
        if (text.Length <= maxLength && !NeedsEscaping(text))
        {
            return text;
        }

        var buffer = new char[(int)Math.Min((long)text.Length * LongestEscape, maxLength)];
        int written = Escape(text, buffer, maxLength, out bool cut);
        var clipped = new string(buffer, 0, written);
        return cut ? clipped + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)" : clipped;
    }

    /// <summary>True when <paramref name="text"/> holds a character <see cref="Escape"/> would replace.</summary>
    public static bool NeedsEscaping(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (EscapeOf(text, ref i, out _) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes <paramref name="text"/> escaped into <paramref name="destination"/>, stopping before the escaped text
    /// would pass <paramref name="maxLength"/> (or the destination's end); <paramref name="cut"/> tells whether
    /// some of it was left out. Returns the characters written. Allocates nothing.
    /// </summary>
    public static int Escape(ReadOnlySpan<char> text, Span<char> destination, int maxLength, out bool cut)
    {
        int limit = Math.Min(maxLength, destination.Length);
        int n = 0;
        Span<char> hex = stackalloc char[LongestEscape];
        for (int i = 0; i < text.Length; i++)
        {
            int start = i;
            var escape = EscapeOf(text, ref i, out char c);
            if (escape is null)
            {
                int length = i - start + 1;
                if (n + length > limit)
                {
                    cut = true;
                    return n;
                }

                text.Slice(start, length).CopyTo(destination[n..]);
                n += length;
                continue;
            }

            ReadOnlySpan<char> e = escape.Length > 0 ? escape : Hex(c, hex);
            if (n + e.Length > limit)
            {
                cut = true;
                return n;
            }

            e.CopyTo(destination[n..]);
            n += e.Length;
        }

        cut = false;
        return n;
    }

    /// <summary>
    /// Null when the character at <paramref name="i"/> prints as it is (a valid surrogate pair moves
    /// <paramref name="i"/> past its second half); else its short escape, or empty for a <c>\uXXXX</c> one of <paramref name="c"/>.
    /// </summary>
    private static string? EscapeOf(ReadOnlySpan<char> text, ref int i, out char c)
    {
        c = text[i];
        switch (c)
        {
            case '\n':
                return "\\n";
            case '\r':
                return "\\r";
            case '\t':
                return "\\t";
        }

        if (c < 0x20 || (c >= 0x7F && c <= 0x9F) || c == '\u2028' || c == '\u2029')
        {
            return string.Empty;
        }

        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return null;
        }

        return char.IsSurrogate(c) ? string.Empty : null;
    }

    private static ReadOnlySpan<char> Hex(char c, Span<char> buffer)
    {
        buffer[0] = '\\';
        buffer[1] = 'u';
        ((int)c).TryFormat(buffer[2..], out _, "x4", CultureInfo.InvariantCulture);
        return buffer;
    }
}
