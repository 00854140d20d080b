using System.Buffers.Binary;
using System.Security.Cryptography;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The distance-field font's atlas kept on disk, so a start reads it in a millisecond instead of rasterising every
/// glyph again (a tenth of a second). The file is keyed by a hash of the font file's bytes, the glyph size and the
/// code points: another font, size or character set, or a damaged or cut-short file, is not used (the atlas is made
/// afresh and written again). Written to a temporary file and renamed, so a crash never leaves half a cache.
/// </summary>
internal static unsafe class FontAtlasCache
{
    private const string FileName = "font-atlas.bin";
    private static ReadOnlySpan<byte> Magic => "LFSDFAT1"u8;
    private const int HeaderBytes = 8 + 32 + (6 * 4);
    private const int GlyphBytes = 8 * 4;

    /// <summary>The key of an atlas made from <paramref name="fontBytes"/> at <paramref name="size"/> for <paramref name="codepoints"/>.</summary>
    public static byte[] Key(ReadOnlySpan<byte> fontBytes, int size, ReadOnlySpan<int> codepoints)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(fontBytes);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(number, size);
        hash.AppendData(number);
        foreach (int c in codepoints)
        {
            BinaryPrimitives.WriteInt32LittleEndian(number, c);
            hash.AppendData(number);
        }

        return hash.GetHashAndReset();
    }

    /// <summary>
    /// The cached font for <paramref name="key"/> from <paramref name="directory"/>, its glyphs and rectangles in
    /// raylib's memory (freed by <c>UnloadFont</c>) and its texture loaded; null when there is none that fits.
    /// </summary>
    public static Font? TryLoad(string? directory, byte[] key, int size, int glyphCount)
    {
        if (directory is null)
        {
            return null;
        }

        byte[] data;
        try
        {
            var path = Path.Combine(directory, FileName);
            if (!File.Exists(path))
            {
                return null;
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (Parse(data, key, size, glyphCount) is not var (width, height, format, pixels))
        {
            return null;
        }

        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(glyphCount * sizeof(GlyphInfo)));
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(glyphCount * sizeof(Rectangle)));
        var g = data.AsSpan(HeaderBytes);
        for (int i = 0; i < glyphCount; i++, g = g[GlyphBytes..])
        {
            glyphs[i] = new GlyphInfo
            {
                Value = BinaryPrimitives.ReadInt32LittleEndian(g),
                OffsetX = BinaryPrimitives.ReadInt32LittleEndian(g[4..]),
                OffsetY = BinaryPrimitives.ReadInt32LittleEndian(g[8..]),
                AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(g[12..]),
            };
            recs[i] = new Rectangle(
                BinaryPrimitives.ReadSingleLittleEndian(g[16..]), BinaryPrimitives.ReadSingleLittleEndian(g[20..]),
                BinaryPrimitives.ReadSingleLittleEndian(g[24..]), BinaryPrimitives.ReadSingleLittleEndian(g[28..]));
        }

        Texture2D texture;
        fixed (byte* p = pixels)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = format });
        }

        return new Font { BaseSize = size, GlyphCount = glyphCount, GlyphPadding = 0, Glyphs = glyphs, Recs = recs, Texture = texture };
    }

    /// <summary>Writes the atlas for <paramref name="key"/>; a folder that cannot be written is left without a cache.</summary>
    public static void Save(string? directory, byte[] key, int size, GlyphInfo* glyphs, Rectangle* recs, int glyphCount, Image atlas)
    {
        if (directory is null || atlas.Data == null)
        {
            return;
        }

        int pixelBytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
        var data = new byte[HeaderBytes + (glyphCount * GlyphBytes) + pixelBytes];
        var s = data.AsSpan();
        Magic.CopyTo(s);
        key.CopyTo(s[8..]);
        int[] header = [size, glyphCount, atlas.Width, atlas.Height, (int)atlas.Format, pixelBytes];
        for (int i = 0; i < header.Length; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[(40 + (4 * i))..], header[i]);
        }

        var g = s[HeaderBytes..];
        for (int i = 0; i < glyphCount; i++, g = g[GlyphBytes..])
        {
            BinaryPrimitives.WriteInt32LittleEndian(g, glyphs[i].Value);
            BinaryPrimitives.WriteInt32LittleEndian(g[4..], glyphs[i].OffsetX);
            BinaryPrimitives.WriteInt32LittleEndian(g[8..], glyphs[i].OffsetY);
            BinaryPrimitives.WriteInt32LittleEndian(g[12..], glyphs[i].AdvanceX);
            BinaryPrimitives.WriteSingleLittleEndian(g[16..], recs[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(g[20..], recs[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(g[24..], recs[i].Width);
            BinaryPrimitives.WriteSingleLittleEndian(g[28..], recs[i].Height);
        }

        new ReadOnlySpan<byte>(atlas.Data, pixelBytes).CopyTo(g);
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, FileName);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No cache this time: the next start makes the atlas again.
        }
    }

    /// <summary>The atlas's size, format and pixels when <paramref name="data"/> is a whole cache for this key, else null.</summary>
    internal static (int Width, int Height, PixelFormat Format, byte[] Pixels)? Parse(byte[] data, byte[] key, int size, int glyphCount)
    {
        var s = data.AsSpan();
        if (s.Length < HeaderBytes || !s[..8].SequenceEqual(Magic) || !s.Slice(8, 32).SequenceEqual(key))
        {
            return null;
        }

        int Read(int i) => BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(40 + (4 * i)));
        int width = Read(2), height = Read(3), format = Read(4), pixelBytes = Read(5);
        if (Read(0) != size || Read(1) != glyphCount || width <= 0 || height <= 0 || width > 16384 || height > 16384
            || !Enum.IsDefined((PixelFormat)format) || pixelBytes != Raylib.GetPixelDataSize(width, height, (PixelFormat)format)
            || s.Length != HeaderBytes + (glyphCount * GlyphBytes) + pixelBytes)
        {
            return null;
        }

        return (width, height, (PixelFormat)format, s[(HeaderBytes + (glyphCount * GlyphBytes))..].ToArray());
    }
}
