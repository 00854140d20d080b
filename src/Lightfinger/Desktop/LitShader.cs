/*
 * Compiles the lighting shader and draws meshes with it through one shared raylib material. The
 * constructor uploads the fixed light settings once and starts the cached unlit flag, UV transform
 * and texture id in step with what the shader and material hold. Each draw then compares its
 * arguments with that cache and passes on only the differences, while the tint and matrix go with
 * every call. The cache stays right only while these uniforms and the albedo texture are changed
 * through this class. A camera position must be set before lit draws, because the rim depends on
 * it.
 */
using System.Numerics;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// The game's one surface shader: wrapped directional light, hemispheric ambient, a soft rim,
/// a texture with scrolling offset, and an unlit switch for outlines and flat effects.
/// Uniforms are pushed only when they change. Dispose before the window closes.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The diffuse and ambient light depend on the normal only and vary slowly across a face, so the vertices work them
    // out; the fragments keep what changes fast (the texture and the rim at silhouettes).
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform float wrapLight;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragView;
        out vec3 fragLight;
        void main() {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diff = clamp((dot(n, -lightDir) + wrapLight) / (1.0 + wrapLight), 0.0, 1.0);
            fragLight = mix(groundColor, skyColor, n.y * 0.5 + 0.5) + lightColor * diff;
            fragView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = n;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The unlit branch returns before any lighting, leaving tint times texture. Otherwise the
    /// normal is normalised again, since interpolation between vertices shortens it. The rim grows
    /// with the cube of the edge term: 0 where the surface faces the viewer, about 0.07 at an edge
    /// of 0.5 and 0.55 at the silhouette, with the strength set in the constructor. Alpha skips the
    /// square and square root, so blending sees it unchanged.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragView;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform float rimStrength;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 tex = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 albedo = colDiffuse * tex;
            if (unlit > 0.5) { finalColor = albedo; return; }
            // Light is summed in linear space; a gamma of 2 (square in, square root out) looks the same as 2.2
            // here and spares two pow calls, the dearest thing in the shader on a software rasteriser.
            float edge = 1.0 - clamp(dot(normalize(fragNormal), normalize(fragView)), 0.0, 1.0);
            float rim = edge * edge * edge * rimStrength;
            vec3 col = albedo.rgb * albedo.rgb * fragLight + rim * vec3(0.35, 0.36, 0.40);
            finalColor = vec4(sqrt(col), albedo.a);
        }
        """;

    private readonly int locViewPos;
    private readonly int locUnlit;
    private readonly int locUvTransform;
    /// <summary>
    /// Holds a pointer to unmanaged maps, so changes to its albedo entry persist from one draw to
    /// the next until Dispose frees them.
    /// </summary>
    private Material material;
    private bool unlit;
    private Vector4 uvTransform = new(1, 1, 0, 0);
    private uint boundTexture;

    public LitShader()
    {
        // raylib finds vertexPosition, mvp, matModel, matNormal, colDiffuse and texture0 by these
        // names; renaming them in the GLSL would cut them off from DrawMesh.
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the lit shader did not compile (see the raylib log)");
        }

        locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        locUvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
        // This is the way the light travels, mostly downwards; the vertex stage negates it to
        // point at the light. It must be unit length for the dot product to be a cosine.
        Set("lightDir", Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)));
        Set("lightColor", new Vector3(1f, 0.93f, 0.82f) * 0.85f);
        Set("skyColor", new Vector3(0.46f, 0.52f, 0.64f));
        Set("groundColor", new Vector3(0.26f, 0.23f, 0.22f));
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "rimStrength"), 0.55f, ShaderUniformDataType.Float);
        // With 0.4, a face side-on to the light still gets 0.4 / 1.4, about 0.29, and diffuse
        // light reaches zero only at a cosine of -0.4.
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "wrapLight"), 0.4f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locUnlit, 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, locUvTransform, uvTransform, ShaderUniformDataType.Vec4);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        WhiteTexture = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        boundTexture = WhiteTexture.Id;
    }

    public Shader Shader { get; }

    /// <summary>raylib's 1×1 white texture, bound when a draw has no texture of its own.</summary>
    public Texture2D WhiteTexture { get; }

    public void SetViewPosition(Vector3 position)
        => Raylib.SetShaderValue(Shader, locViewPos, position, ShaderUniformDataType.Vec3);

    /// <summary>
    /// The switch holds for later draws too, so a caller that turns it on for flat effects must
    /// turn it off before lit meshes.
    /// </summary>
    public void SetUnlit(bool value)
    {
        if (value != unlit)
        {
            unlit = value;
            Raylib.SetShaderValue(Shader, locUnlit, value ? 1f : 0f, ShaderUniformDataType.Float);
        }
    }

    /// <summary>Draws <paramref name="mesh"/> with a world matrix in System.Numerics convention.</summary>
    public void Draw(in Mesh mesh, in Matrix4x4 world, Vector4 color, in Texture2D texture, Vector4 uv)
    {
        // X and Y scale the texture coordinate, Z and W shift it: with (2, 2, 0.5, 0), a U of 0.25
        // becomes 1.0.
        if (uv != uvTransform)
        {
            uvTransform = uv;
            Raylib.SetShaderValue(Shader, locUvTransform, uv, ShaderUniformDataType.Vec4);
        }

        if (texture.Id != boundTexture)
        {
            boundTexture = texture.Id;
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        }

        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        // System.Numerics keeps translation in the last row and raylib expects it in the last
        // column, hence the transpose.
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
    }

    public void Draw(in Mesh mesh, in Matrix4x4 world, Vector4 color) => Draw(mesh, world, color, WhiteTexture, new Vector4(1, 1, 0, 0));

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 gives 128. Clamping comes first,
    /// so 1.0 (255.5) becomes 255 and negative channels become 0 instead of wrapping.
    /// </summary>
    public static Color ToRaylib(Vector4 c) => new(
        (byte)Math.Clamp((c.X * 255f) + 0.5f, 0, 255),
        (byte)Math.Clamp((c.Y * 255f) + 0.5f, 0, 255),
        (byte)Math.Clamp((c.Z * 255f) + 0.5f, 0, 255),
        (byte)Math.Clamp((c.W * 255f) + 0.5f, 0, 255));

    public void Dispose()
    {
        // The null pointer marks an earlier Dispose, so a second call does nothing. Only the map
        // array and the shader are released; textures passed to Draw remain their owners' to
        // unload.
        if (material.Maps != null)
        {
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = WhiteTexture;
            Raylib.MemFree(material.Maps);
            material.Maps = null;
            Raylib.UnloadShader(Shader);
        }
    }

    private void Set(string name, Vector3 value)
        => Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);
}
