using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The game's TTF font, shipped in content/fonts/ with its licence. The glyphs are loaded once as
/// signed distance fields and drawn through a small shader, so text stays crisp from small labels
/// up to the largest titles (the largest authored size is several times the atlas size). Falls
/// back to a plain atlas, then to raylib's bitmap font. Dispose before the window closes.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Pixel size the distance-field glyphs are rasterised at.</summary>
    public const int LoadSize = 72;

    public const string RelativePath = "content/fonts/Comfortaa-Bold.ttf";

    private const string ExtraCharacters = "éèêëàâäáçîïíôöóûüúñßÉÈÀÇÖÜ€£¥•…–—’‘“”×÷°";

    // Distance 0.5 is the glyph edge; the smoothing width follows the screen-space rate of change.
    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            float d = texture(texture0, fragTexCoord).a - 0.5;
            float w = max(length(vec2(dFdx(d), dFdy(d))) * 0.75, 1e-4);
            float alpha = smoothstep(-w, w, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha) * colDiffuse;
        }
        """;

    private readonly bool owned;

    /// <summary>
    /// Loads the font at <paramref name="path"/> (default: the shipped one); <paramref name="cacheDirectory"/>, when
    /// given, keeps its distance-field atlas between starts (see <see cref="FontAtlasCache"/>).
    /// </summary>
    public UiFont(string? path = null, string? cacheDirectory = null)
    {
        path ??= ShippedPath;
        var codepoints = Codepoints();
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"lightfinger: font {path} is missing; using the built-in bitmap font");
            Font = Raylib.GetFontDefault();
            return;
        }

        owned = true;
        Shader = Raylib.LoadShaderFromMemory(null, SdfFragment);
        if (Raylib.IsShaderValid(Shader) && LoadSdf(path, codepoints, cacheDirectory) is { } sdf)
        {
            Font = sdf;
            IsSdf = true;
            return;
        }

        Font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
        var texture = Font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = Font;
        font.Texture = texture;
        Font = font;
    }

    /// <summary>The shipped font beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, RelativePath);

    public Font Font { get; }

    /// <summary>True when <see cref="Font"/> holds distance fields and must be drawn with <see cref="Shader"/>.</summary>
    public bool IsSdf { get; }

    public Shader Shader { get; }

    /// <summary>Letter spacing in pixels for a given size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (!owned)
        {
            return;
        }

        Raylib.UnloadFont(Font);
        if (Shader.Id != 0)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private static Font? LoadSdf(string path, int[] codepoints, string? cacheDirectory)
    {
        var data = File.ReadAllBytes(path);
        var key = FontAtlasCache.Key(data, LoadSize, codepoints);
        if (FontAtlasCache.TryLoad(cacheDirectory, key, LoadSize, codepoints.Length) is { } cached)
        {
            Raylib.SetTextureFilter(cached.Texture, TextureFilter.Bilinear);
            return cached;
        }

        if (LoadSdfGlyphs(data, codepoints, out var atlas) is not { } font)
        {
            return null;
        }

        font.Texture = Raylib.LoadTextureFromImage(atlas);
        FontAtlasCache.Save(cacheDirectory, key, LoadSize, font.Glyphs, font.Recs, codepoints.Length, atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>The characters the game's font holds: printable ASCII and the accented letters and signs the texts use.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        foreach (var c in ExtraCharacters)
        {
            codepoints.Add(c);
        }

        return [.. codepoints];
    }

    /// <summary>
    /// The font's glyphs as distance fields at <see cref="LoadSize"/> and their atlas image (the caller unloads it), with
    /// no texture: what the window uploads, and all that measuring text needs. Null when the data is no font.
    /// </summary>
    public static Font? LoadSdfGlyphs(byte[] data, int[] codepoints, out Image atlas)
    {
        atlas = default;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, LoadSize, cps, codepoints.Length, FontType.Sdf);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs;
        atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, 0, 1);
        return new Font
        {
            BaseSize = LoadSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = 0,
            Glyphs = glyphs,
            Recs = recs,
        };
    }
}
