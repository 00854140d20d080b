using Lightfinger.Platform.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lightfinger.Desktop;

/// <summary>Textures made at start-up: the tiling procedural ones (grey patterns and coloured scenery), the blob shadow and the particle dot.</summary>
internal sealed unsafe class SceneTextures : IDisposable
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
        // Starts at 1 to leave out the white texture, which relies on None being 0.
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
        // Made in memory, rows side by side (each pixel a pure function of its place), and uploaded once: drawn pixel
        // by pixel into a raylib image the scenic ones took most of a tenth of a second at every start.
        var rgba = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                int i = ((y * width) + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        });

        // The smaller levels are averaged here too: the GPU's own mipmapping costs a software renderer some 45 ms the
        // first time it is asked.
        var (levels, count) = MipChain(rgba, width, height);
        Texture2D texture;
        fixed (byte* data = levels)
        {
            texture = Raylib.LoadTextureFromImage(new Image { Data = data, Width = width, Height = height, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>The image followed by each smaller level (every pixel the mean of the 2×2 above it) down to 1×1.</summary>
    internal static (byte[] Levels, int Count) MipChain(byte[] rgba, int width, int height)
    {
        int total = 0, count = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            count++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }

        var levels = new byte[total];
        rgba.CopyTo(levels, 0);
        int from = 0, to = rgba.Length;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min((2 * y) + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min((2 * x) + 1, w - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = levels[from + (((y0 * w) + x0) * 4) + c] + levels[from + (((y0 * w) + x1) * 4) + c]
                            + levels[from + (((y1 * w) + x0) * 4) + c] + levels[from + (((y1 * w) + x1) * 4) + c];
                        levels[to + (((y * nw) + x) * 4) + c] = (byte)((sum + 2) / 4);
                    }
                }
            }

            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }

        return (levels, count);
    }

    private static Texture2D Radial(int size, float density, Color inner, Color outer)
    {
        var image = Raylib.GenImageGradientRadial(size, size, density, inner, outer);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Clamping keeps filtering at the border from mixing in the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
