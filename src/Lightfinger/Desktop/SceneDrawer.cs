using System.Numerics;
using Lightfinger.Platform.Rendering;
using Raylib_cs;

namespace Lightfinger.Desktop;

/// <summary>
/// Draws a <see cref="SceneFrame"/> in passes: opaque meshes, outline hulls, blob shadows,
/// transparent meshes back to front, the figures' opaque meshes and outlines (after the see-through
/// vision rays, so that those never tint a figure), all particles in one batch, the meshes drawn over the scene (their
/// depth squeezed in front of everything else's), then the debug wires (over everything, without depth test). The view is mirrored
/// (see <see cref="PresentationCamera"/>), so front faces are culled where a normal view culls back faces.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    // rlgl's cull-face modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShader shader;
    private readonly PrimitiveMeshes meshes;
    private readonly SceneTextures textures;
    private float[] sortKeys = new float[32];
    private Vector3 viewPosition;

    public SceneDrawer()
    {
        // The shader comes first because the texture set takes its white texture as the entry for
        // untextured meshes.
        shader = new LitShader();
        meshes = new PrimitiveMeshes();
        textures = new SceneTextures(shader.WhiteTexture);
    }

    public PrimitiveMeshes Meshes => meshes;

    /// <summary>Vertices the GPU processed in the last frame (meshes and hulls), for the benchmark.</summary>
    public int LastVertexCount { get; private set; }

    /// <summary>Draws the frame into the viewport (window pixels, origin top left) of a window of the given height.</summary>
    public void Draw(SceneFrame frame, int x, int y, int width, int height, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, windowHeight - y - height, width, height);
        Raylib.ClearBackground(LitShader.ToRaylib(frame.ClearColor));
        Rlgl.Viewport(x, windowHeight - y - height, width, height);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Camera.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.Camera.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        shader.SetViewPosition(frame.Camera.Position);
        viewPosition = frame.Camera.Position;
        LastVertexCount = 0;

        shader.SetUnlit(false);
        DrawOpaque(frame, figures: false);
        DrawOutlines(frame, figures: false);
        DrawBlobs(frame);
        DrawTransparent(frame);
        DrawOpaque(frame, figures: true);
        DrawOutlines(frame, figures: true);
        DrawFootprints(frame);
        DrawParticles(frame);
        DrawOverScene(frame);
        DrawWires(frame);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    public void Dispose()
    {
        textures.Dispose();
        meshes.Dispose();
        shader.Dispose();
    }

    private void DrawMesh(in MeshDraw d)
    {
        if (d.Mesh == PrimitiveMesh.None)
        {
            return;
        }

        shader.SetUnlit(d.Unlit);
        var uv = d.UvTransform == Vector4.Zero ? new Vector4(1, 1, 0, 0) : d.UvTransform;
        var world = d.NearerBy > 0f ? TowardCamera(d.World, viewPosition, d.NearerBy) : d.World;
        shader.Draw(meshes[d.Mesh], world, d.Color, textures[d.Texture], uv);
        LastVertexCount += meshes.VertexCounts[(int)d.Mesh];
    }

    private void DrawOpaque(SceneFrame frame, bool figures)
    {
        shader.SetUnlit(false);
        foreach (ref var d in frame.Opaque.Span)
        {
            if (d.Figure == figures && !d.OverScene)
            {
                DrawMesh(in d);
            }
        }
    }

    /// <summary>
    /// The meshes marked to be drawn over the scene, with a projection that keeps their depth order among themselves
    /// but squeezes it into the front of the depth range, so that they pass the depth test against everything drawn
    /// before them.
    /// </summary>
    private void DrawOverScene(SceneFrame frame)
    {
        bool any = false;
        foreach (ref var d in frame.Opaque.Span)
        {
            any |= d.OverScene;
        }

        if (!any)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(InFrontProjection(frame.Camera.Projection)));
        shader.SetUnlit(false);
        foreach (ref var d in frame.Opaque.Span)
        {
            if (d.OverScene)
            {
                DrawMesh(in d);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Camera.Projection));
    }

    /// <summary>
    /// <paramref name="projection"/> (row vectors) with its depth squeezed from -1..1 into the front
    /// <see cref="InFrontShare"/> of the range: points land where they did on screen, in the same depth order, nearer
    /// than anything the plain projection draws beyond a few centimetres from the camera.
    /// </summary>
    internal static Matrix4x4 InFrontProjection(Matrix4x4 projection)
    {
        // ndc' = s * ndc + (s - 1): clip z' = s * z + (s - 1) * w, a mix of the matrix's z and w columns.
        const float s = InFrontShare;
        var p = projection;
        p.M13 = (s * projection.M13) + ((s - 1f) * projection.M14);
        p.M23 = (s * projection.M23) + ((s - 1f) * projection.M24);
        p.M33 = (s * projection.M33) + ((s - 1f) * projection.M34);
        p.M43 = (s * projection.M43) + ((s - 1f) * projection.M44);
        return p;
    }

    private const float InFrontShare = 0.1f;

    private void DrawOutlines(SceneFrame frame, bool figures)
    {
        if (frame.Outlines.Count == 0)
        {
            return;
        }

        // Inverted hull: the grown mesh shows only its far side, so the object covers all but a rim.
        shader.SetUnlit(true);
        Rlgl.SetCullFace(CullBack);
        foreach (ref var o in frame.Outlines.Span)
        {
            if (o.Figure != figures)
            {
                continue;
            }

            var world = o.NearerBy > 0f ? TowardCamera(o.World, viewPosition, o.NearerBy) : o.World;
            var hull = OutlineHull(o.Mesh, o.Extent, o.Width) * world;
            shader.Draw(meshes[o.Mesh], hull, o.Color);
            LastVertexCount += meshes.VertexCounts[(int)o.Mesh];
        }

        Rlgl.SetCullFace(CullFront);
        shader.SetUnlit(false);
    }

    /// <summary>
    /// <paramref name="world"/> shrunk towards the camera at <paramref name="camera"/> so that its origin comes
    /// <paramref name="by"/> world units nearer: every point keeps its place on screen and only its depth changes.
    /// </summary>
    internal static Matrix4x4 TowardCamera(Matrix4x4 world, Vector3 camera, float by)
    {
        float distance = Vector3.Distance(world.Translation, camera);
        float scale = distance > 1e-4f ? MathF.Max(0.1f, 1f - (by / distance)) : 1f;
        return world * Matrix4x4.CreateTranslation(-camera) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(camera);
    }

    /// <summary>Local matrix that grows a unit primitive by <paramref name="width"/> world units around its centre.</summary>
    internal static Matrix4x4 OutlineHull(PrimitiveMesh mesh, Vector3 worldExtent, float width)
    {
        // The cone's centre is taken at z 0.5, not at its origin; scaling around the origin would
        // shift the hull to one side.
        var centre = mesh == PrimitiveMesh.Cone ? new Vector3(0, 0, 0.5f) : Vector3.Zero;
        // Adds the width on both sides: extent 2 and width 0.05 give 2.1 / 2 = 1.05. A nearly flat
        // axis keeps scale 1, which avoids dividing by zero.
        static float Grow(float extent, float w) => extent > 1e-4f ? (extent + (2 * w)) / extent : 1f;
        var scale = new Vector3(Grow(worldExtent.X, width), Grow(worldExtent.Y, width), Grow(worldExtent.Z, width));
        if (mesh == PrimitiveMesh.Plane)
        {
            scale.Y = 1;
        }

        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre);
    }

    private void DrawBlobs(SceneFrame frame)
    {
        if (frame.Blobs.Count == 0)
        {
            return;
        }

        // The pending batch must be drawn before depth writing and culling change. Blobs are still
        // depth-tested, but they write no depth, so overlapping ones blend.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(textures.Blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        var h = frame.GroundHeight;
        foreach (ref var b in frame.Blobs.Span)
        {
            // Checked before the first of the four vertices, so that a full batch is flushed
            // between quads and not inside one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(255, 255, 255, (byte)Math.Clamp(b.Opacity * 255f, 0, 255));
            float x = b.Position.X, z = b.Position.Z, r = b.Radius;
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(x - r, h, z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(x - r, h, z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(x + r, h, z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(x + r, h, z - r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The cones' footprints, flat and see-through, after the cones and the figures: a fan filling each outline and a
    /// band inside its edge. They read the depth (furniture or a figure above them hides them) but do not write it, so a
    /// footprint over a figure's lap (a seated reader's short look at his tablet) shows where it catches.
    /// </summary>
    private static void DrawFootprints(SceneFrame frame)
    {
        if (frame.Footprints.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        var points = frame.FootprintPoints.Items;
        foreach (ref var f in frame.Footprints.Span)
        {
            var centre = Vector2.Zero;
            for (var i = 0; i < f.Count; i++)
            {
                centre += points[f.Start + i];
            }

            centre /= f.Count;
            for (var i = 0; i < f.Count; i++)
            {
                var a = points[f.Start + i];
                var b = points[f.Start + ((i + 1) % f.Count)];
                var ia = Inset(a, centre, f.EdgeWidth);
                var ib = Inset(b, centre, f.EdgeWidth);
                Rlgl.CheckRenderBatchLimit(9);
                Triangle(centre, ia, ib, f.Height, f.Fill);
                Triangle(ia, a, b, f.Height, f.Edge);
                Triangle(ia, b, ib, f.Height, f.Edge);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary><paramref name="p"/> moved <paramref name="by"/> towards <paramref name="centre"/>, stopping at it.</summary>
    private static Vector2 Inset(Vector2 p, Vector2 centre, float by)
    {
        var toward = centre - p;
        float length = toward.Length();
        return length <= by ? centre : p + (toward * (by / length));
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, float height, Vector4 color)
    {
        var rc = LitShader.ToRaylib(color);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.Vertex3f(a.X, height, a.Y);
        Rlgl.Vertex3f(b.X, height, b.Y);
        Rlgl.Vertex3f(c.X, height, c.Y);
    }

    private void DrawTransparent(SceneFrame frame)
    {
        var list = frame.Transparent;
        if (list.Count == 0)
        {
            return;
        }

        // Sized to the list's storage and not to its count, so the keys grow only when that
        // storage has grown.
        if (sortKeys.Length < list.Items.Length)
        {
            sortKeys = new float[list.Items.Length];
        }

        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i].World.Translation;
            // Negated because the sort is ascending: depths 3 and 10 become -3 and -10, and the
            // mesh at 10 is drawn first.
            sortKeys[i] = -frame.Camera.ViewDepth(p);
        }

        // Reorders the frame's own list in place, limited to the entries in use. The sort is not
        // stable, so meshes of equal depth may come out in either order.
        Array.Sort(sortKeys, list.Items, 0, list.Count);
        Rlgl.DisableDepthMask();
        foreach (ref var d in list.Span)
        {
            DrawMesh(in d);
        }

        Rlgl.EnableDepthMask();
        shader.SetUnlit(false);
    }

    private static void DrawWires(SceneFrame frame)
    {
        if (frame.Wires.Count == 0)
        {
            return;
        }

        // Flushes before the depth test goes off and the line width changes; the second flush
        // draws the wires before both are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.SetLineWidth(2f);
        Rlgl.Begin(DrawMode.Lines);
        foreach (ref var w in frame.Wires.Span)
        {
            Rlgl.CheckRenderBatchLimit(2);
            var c = LitShader.ToRaylib(w.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(w.From.X, w.From.Y, w.From.Z);
            Rlgl.Vertex3f(w.To.X, w.To.Y, w.To.Z);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetLineWidth(1f);
        Rlgl.EnableDepthTest();
    }

    private void DrawParticles(SceneFrame frame)
    {
        if (frame.Particles.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = frame.Camera.Right;
        var up = frame.Camera.Up;
        Rlgl.SetTexture(textures.Dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref var p in frame.Particles.Span)
        {
            Rlgl.CheckRenderBatchLimit(4);
            var c = LitShader.ToRaylib(p.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // Half the size along the camera's right and up axes, so the four corners span the
            // full size around the particle's position and face the camera.
            Vector3 r = right * (p.Size * 0.5f), u = up * (p.Size * 0.5f);
            Vector3 a = p.Position - r - u, b = p.Position + r - u, cc = p.Position + r + u, d = p.Position - r + u;
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(cc.X, cc.Y, cc.Z);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
