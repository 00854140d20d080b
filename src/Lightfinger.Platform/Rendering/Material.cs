using System.Numerics;

namespace Lightfinger.Platform.Rendering;

/// <summary>
/// How a mesh looks: a main colour, an optional tiling procedural texture with a scale and an
/// offset, and whether it is drawn transparent (after all opaque meshes) or unlit. Every renderer
/// owns its own instance, so changing one renderer's material changes only that renderer.
/// Colour properties are addressed by name: "_BaseColor" and "_Color" are the main colour; other
/// names are kept as extra colours.
/// </summary>
public sealed class Material
{
    /// <summary>Names that address <see cref="Color"/>.</summary>
    public static readonly string[] MainColorNames = ["_BaseColor", "_Color"];

    /// <summary>Names that address the texture's offset and scale.</summary>
    public static readonly string[] MainTextureNames = ["_BaseMap", "_MainTex"];

    /// <summary>The main colour (sRGB); its alpha is the opacity of a transparent material.</summary>
    public Color Color { get; set; } = Color.White;

    public ProceduralTexture Texture { get; set; }

    /// <summary>Texture repeats across the mesh's texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Texture offset in repeats; animating it scrolls the texture.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Drawn after the opaque meshes, back to front, blended by alpha, without writing depth.</summary>
    public bool Transparent { get; set; }

    /// <summary>Drawn with its flat colour, ignoring the light.</summary>
    public bool Unlit { get; set; }

    /// <summary>Colours under other names, authored or set at run time.</summary>
    public List<NamedColor> Colors { get; set; } = [];

    /// <summary>A copy with the same values that shares nothing with this one.</summary>
    public Material Clone() => new()
    {
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        Transparent = Transparent,
        Unlit = Unlit,
        Colors = [.. Colors],
    };

    /// <summary>Sets the colour named <paramref name="property"/>.</summary>
    public void SetColor(string property, Color color)
    {
        if (IsMainColor(property))
        {
            Color = color;
            return;
        }

        var i = IndexOfColor(property);
        if (i >= 0)
        {
            Colors[i] = new NamedColor(property, color);
        }
        else
        {
            Colors.Add(new NamedColor(property, color));
        }
    }

    /// <summary>The colour named <paramref name="property"/>; white when it was never set.</summary>
    public Color GetColor(string property)
    {
        if (IsMainColor(property))
        {
            return Color;
        }

        var i = IndexOfColor(property);
        return i >= 0 ? Colors[i].Value : Color.White;
    }

    public bool HasColor(string property) => IsMainColor(property) || IndexOfColor(property) >= 0;

    /// <summary>Sets the offset of the texture named <paramref name="property"/>; false for an unknown texture name.</summary>
    public bool SetTextureOffset(string property, Vector2 offset)
    {
        if (!IsMainTexture(property))
        {
            return false;
        }

        TextureOffset = offset;
        return true;
    }

    /// <summary>The offset of the texture named <paramref name="property"/> (zero for an unknown name).</summary>
    public Vector2 GetTextureOffset(string property) => IsMainTexture(property) ? TextureOffset : Vector2.Zero;

    private static bool IsMainColor(string name) => Array.IndexOf(MainColorNames, name) >= 0;

    private static bool IsMainTexture(string name) => Array.IndexOf(MainTextureNames, name) >= 0;

    private int IndexOfColor(string name)
    {
        for (var i = 0; i < Colors.Count; i++)
        {
            if (Colors[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>A colour stored under a property name.</summary>
public readonly record struct NamedColor(string Name, Color Value);
