using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The game's TTF font, shipped in content/fonts/ with its licence. Loaded once at the largest
/// size the UI draws, with mipmaps so smaller sizes stay crisp. Dispose before the window closes.
/// </summary>
internal sealed class UiFont : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rasterised at; the largest text size used.</summary>
    public const int LoadSize = 96;

    public const string RelativePath = "content/fonts/Comfortaa-Bold.ttf";

    private const string ExtraCharacters = "éèêëàâäáçîïíôöóûüúñßÉÈÀÇÖÜ€£¥•…–—’‘“”×÷°";

    public UiFont(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, RelativePath);
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        foreach (var c in ExtraCharacters)
        {
            codepoints.Add(c);
        }

        if (File.Exists(path))
        {
            Font = Raylib.LoadFontEx(path, LoadSize, [.. codepoints], codepoints.Count);
            var texture = Font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            var font = Font;
            font.Texture = texture;
            Font = font;
            Loaded = true;
        }
        else
        {
            Font = Raylib.GetFontDefault();
        }
    }

    public Font Font { get; }

    /// <summary>False when the TTF was missing and raylib's small bitmap font stands in.</summary>
    public bool Loaded { get; }

    /// <summary>Letter spacing in pixels for a given size.</summary>
    public static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (Loaded)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
