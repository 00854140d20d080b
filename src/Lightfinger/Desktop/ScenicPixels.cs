namespace Lightfinger.Desktop;

/// <summary>
/// The pixels of the coloured scenic textures, as pure functions of the pixel (x right, y down from the top row).
/// Both wrap sideways without a seam (every shape repeats over the width), so a scrolling offset never shows a cut.
/// </summary>
internal static class ScenicPixels
{
    public const int CloudsWidth = 256;
    public const int CloudsHeight = 128;
    public const int CountryWidth = 256;
    public const int CountryHeight = 64;

    private static readonly (float X, float Y, float R)[] CloudPuffs =
    [
        (28, 44, 18), (48, 36, 22), (68, 46, 16), (40, 52, 14),
        (140, 80, 14), (158, 70, 20), (178, 80, 14),
        (216, 28, 12), (232, 24, 14), (246, 32, 9),
    ];

    /// <summary>White puffs on a sky that pales towards the bottom.</summary>
    public static (byte R, byte G, byte B) Clouds(int x, int y)
    {
        float t = y / (float)(CloudsHeight - 1);
        float cloud = 0f;
        foreach (var (cx, cy, r) in CloudPuffs)
        {
            float dx = WrappedDistance(x + 0.5f, cx, CloudsWidth), dy = y + 0.5f - cy;
            float d = MathF.Sqrt((dx * dx) + (dy * dy));
            cloud = MathF.Max(cloud, Math.Clamp((r - d) / 1.5f, 0f, 1f));
        }

        return Mix((Lerp(118, 170, t), Lerp(178, 212, t), Lerp(232, 240, t)), Rgb(250, 252, 255), cloud);
    }

    /// <summary>Sky, far blue-green hills, near green hills with round trees, and a telegraph pole now and then.</summary>
    public static (byte R, byte G, byte B) Countryside(int x, int y)
    {
        float u = x / (float)CountryWidth * MathF.Tau;
        float far = 30f - (6f * MathF.Sin(u * 2f)) - (3f * MathF.Sin((u * 5f) + 1f));
        float near = 44f - (4f * MathF.Sin((u * 3f) + 2f)) - (2f * MathF.Sin((u * 7f) + 0.5f));
        if (x % 64 is 40 or 41 && y > 8)
        {
            return Rgb(70, 56, 44);
        }

        if (y < 9 && y > 6)
        {
            // The wires between the poles.
            return y == 8 ? Rgb(90, 90, 96) : Sky(y);
        }

        float tree = 0f;
        for (var i = 0; i < 5; i++)
        {
            float tx = 20 + (i * 51), ty = near - 7f - (i % 2 * 2f);
            float dx = WrappedDistance(x + 0.5f, tx, CountryWidth), dy = y + 0.5f - ty;
            tree = MathF.Max(tree, Math.Clamp(((6f + (i % 3)) - MathF.Sqrt((dx * dx) + (dy * dy))) / 1.5f, 0f, 1f));
        }

        var ground = y >= near ? Rgb(84, 150, 70) : y >= far ? Rgb(120, 168, 150) : Sky(y);
        return Mix(ground, Rgb(40, 104, 52), tree);
    }

    private static (byte R, byte G, byte B) Sky(int y) => Mix(Rgb(150, 200, 240), Rgb(222, 236, 246), y / 40f);

    private static (byte R, byte G, byte B) Rgb(int r, int g, int b) => ((byte)r, (byte)g, (byte)b);

    private static float WrappedDistance(float a, float b, int period)
    {
        float d = MathF.Abs(a - b) % period;
        return MathF.Min(d, period - d);
    }

    private static byte Lerp(float a, float b, float t) => (byte)Math.Clamp(MathF.Round(a + ((b - a) * t)), 0f, 255f);

    private static (byte R, byte G, byte B) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t));
    }
}
