using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The game's font measured without a window: the same distance-field glyphs <see cref="UiFont"/> loads, with no
/// texture, measured by the same call, so text lays out in lines exactly as the game draws it. Dispose to free the glyphs.
/// </summary>
internal sealed unsafe class FontMetrics : ITextMeasure, IDisposable
{
    private static readonly Lazy<(FontMetrics? Metrics, string Problem)> ShippedFont = new(() => (Load(out var problem), problem));

    private Font _font;

    private FontMetrics(Font font) => _font = font;

    /// <summary>
    /// The shipped font's metrics, loaded once for the whole process (a watched game checks its content at every
    /// change) and never disposed; null with the reason in <paramref name="problem"/>, as for <see cref="Load"/>.
    /// </summary>
    public static FontMetrics? Shipped(out string problem)
    {
        (var metrics, problem) = ShippedFont.Value;
        return metrics;
    }

    /// <summary>
    /// The metrics of the font at <paramref name="path"/> (default: the shipped one), or null with the reason in
    /// <paramref name="problem"/> when it is missing, is no font, or measures nothing.
    /// </summary>
    public static FontMetrics? Load(out string problem, string? path = null)
    {
        path ??= UiFont.ShippedPath;
        try
        {
            if (!File.Exists(path))
            {
                problem = $"the game's font at {path}, found none";
                return null;
            }

            if (!Raylib.IsWindowReady())
            {
                // Without a window nothing routes raylib's log, and its notes on the atlas would land in validate's output.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            }

            var codepoints = UiFont.Codepoints();
            if (UiFont.LoadSdfGlyphs(File.ReadAllBytes(path), codepoints, out var atlas) is not { } font)
            {
                problem = $"the game's font at {path}, found a file that is no font";
                return null;
            }

            Raylib.UnloadImage(atlas);
            // Measuring reads only the glyphs, but refuses a font without a texture once a window is open: a stand-in
            // id, never drawn or unloaded, keeps it measuring in a process that also has one.
            font.Texture = new Texture2D { Id = uint.MaxValue };
            var metrics = new FontMetrics(font);
            fixed (byte* probe = "Lightfinger\0"u8)
            {
                if (metrics.Width(probe, 10f) <= 0f)
                {
                    metrics.Dispose();
                    problem = $"the game's font at {path} to measure text, found it measuring nothing";
                    return null;
                }
            }

            problem = "";
            return metrics;
        }
        catch (Exception e) when (e is DllNotFoundException or IOException or UnauthorizedAccessException or BadImageFormatException)
        {
            problem = $"the game's font at {path} to measure text, found it unreadable: {e.Message}";
            return null;
        }
    }

    public float Width(byte* utf8, float size) => Raylib.MeasureTextEx(_font, (sbyte*)utf8, size, UiFont.Spacing(size)).X;

    public void Dispose()
    {
        if (_font.Glyphs != null)
        {
            Raylib.UnloadFontData(_font.Glyphs, _font.GlyphCount);
            Raylib.MemFree(_font.Recs);
            _font = default;
        }
    }
}
