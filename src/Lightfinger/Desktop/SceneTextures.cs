using Lightfinger.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lightfinger.Desktop;

/// <summary>Textures made at start-up: the tiling procedural ones (grey patterns and coloured scenery), the blob shadow and the particle dot.</summary>
internal sealed class SceneTextures : IDisposable
{
    private readonly Texture2D[] procedural = new Texture2D[Enum.GetValues<ProceduralTexture>().Length];

    public SceneTextures(Texture2D white)
    {
        procedural[(int)ProceduralTexture.None] = white;
        procedural[(int)ProceduralTexture.Stripes] = Tiling(64, (x, y) => ((x + y) / 16 % 2) == 0 ? 255 : 222);
        procedural[(int)ProceduralTexture.Checker] = Tiling(64, (x, y) => ((x / 32) + (y / 32)) % 2 == 0 ? 255 : 215);
        procedural[(int)ProceduralTexture.Dots] = Tiling(64, (x, y) =>
        {
            float dx = (x % 32) - 15.5f, dy = (y % 32) - 15.5f;
            return (dx * dx) + (dy * dy) < 64 ? 205 : 255;
        });
        procedural[(int)ProceduralTexture.Clouds] = Tiling(ScenicPixels.CloudsWidth, ScenicPixels.CloudsHeight, ScenicPixels.Clouds);
        procedural[(int)ProceduralTexture.Countryside] = Tiling(ScenicPixels.CountryWidth, ScenicPixels.CountryHeight, ScenicPixels.Countryside);
        Blob = Radial(64, 0f, new Color(0, 0, 0, 255), new Color(0, 0, 0, 0));
        Dot = Radial(32, 0.25f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
    }

    public Texture2D Blob { get; }

    public Texture2D Dot { get; }

    public ref readonly Texture2D this[ProceduralTexture kind] => ref procedural[(int)kind];

    public void Dispose()
    {
        for (var i = 1; i < procedural.Length; i++)
        {
            Raylib.UnloadTexture(procedural[i]);
        }

        Raylib.UnloadTexture(Blob);
        Raylib.UnloadTexture(Dot);
    }

    private static Texture2D Tiling(int size, Func<int, int, int> grey) =>
        Tiling(size, size, (x, y) =>
        {
            var g = (byte)grey(x, y);
            return (g, g, g);
        });

    private static Texture2D Tiling(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var image = Raylib.GenImageColor(width, height, Color.White);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                Raylib.ImageDrawPixel(ref image, x, y, new Color(r, g, b, (byte)255));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private static Texture2D Radial(int size, float density, Color inner, Color outer)
    {
        var image = Raylib.GenImageGradientRadial(size, size, density, inner, outer);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
