using System.Text;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.Platform.UI;

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum TextAlignX
{
    Left,
    Center,
    Right,
}

/// <summary>Vertical placement of text in its rectangle.</summary>
public enum TextAlignY
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// A text element drawn in its <see cref="RectTransform"/> with the game's font. Setting
/// <see cref="Text"/> re-encodes it once; drawing uses the cached null-terminated UTF-8 bytes.
/// </summary>
public sealed class Label : Component
{
    private string _text = "";
    private byte[] _utf8 = [0];
    private int _reserved;

    /// <summary>The text shown; "\n" breaks lines. Null reads back as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text)
            {
                return;
            }

            _text = value;
            var length = Encoding.UTF8.GetByteCount(value);
            if (_utf8.Length < length + 1 || _utf8.Length > (4 * (Math.Max(length, _reserved) + 16)))
            {
                _utf8 = new byte[Math.Max(length, _reserved) + 1];
            }

            Encoding.UTF8.GetBytes(value, 0, value.Length, _utf8, 0);
            _utf8[length] = 0;
            Version++;
        }
    }

    /// <summary>
    /// Keeps room for texts of up to <paramref name="utf8Bytes"/> bytes of UTF-8, so setting any of them allocates
    /// nothing (a text revealed letter by letter).
    /// </summary>
    public void Reserve(int utf8Bytes)
    {
        _reserved = Math.Max(_reserved, utf8Bytes);
        if (_utf8.Length < _reserved + 1)
        {
            var room = new byte[_reserved + 1];
            _utf8.CopyTo(room, 0);
            _utf8 = room;
        }
    }

    /// <summary>Font size in reference pixels (line height).</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = new(0.2f, 0.22f, 0.32f);

    public TextAlignX AlignX { get; set; } = TextAlignX.Center;

    public TextAlignY AlignY { get; set; } = TextAlignY.Middle;

    /// <summary>Breaks lines at spaces so the text fits its rectangle's width.</summary>
    public bool WrapLines { get; set; } = true;

    /// <summary>The text as UTF-8 with a terminating zero byte (the buffer may be longer).</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8;

    /// <summary>Counts changes of <see cref="Text"/>, so a renderer can cache measurements.</summary>
    public int Version { get; private set; }
}
