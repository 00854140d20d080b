using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Rendering;

namespace Lightfinger.TestSupport.Scenes;

/// <summary>
/// A fixed showcase scene drawn from plain draw lists: floor, props with blob shadows, an
/// outlined prop, a transparent cone and a spark effect. Used by the screenshot test and the benchmark.
/// </summary>
internal static class DemoScene
{
    // The same palette as the showcase built from scene objects.
    public static readonly Vector4 Floor = ShowcaseScene.Sand.ToVector4();
    public static readonly Vector4 Coral = ShowcaseScene.Coral.ToVector4();
    public static readonly Vector4 Teal = ShowcaseScene.Teal.ToVector4();
    public static readonly Vector4 Sun = ShowcaseScene.Sun.ToVector4();
    public static readonly Vector4 Navy = ShowcaseScene.Navy.ToVector4();

    public static PresentationCamera Camera(float aspect)
        => PresentationCamera.LookAt(new Vector3(0, 11f, -7.5f), new Vector3(0, 0, 1.2f), 45, aspect);

    public static Matrix4x4 Trs(Vector3 position, Vector3 scale, float yawDegrees = 0)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    /// <summary>Fills <paramref name="frame"/> with the showcase; <paramref name="time"/> in seconds animates it.</summary>
    public static void Fill(SceneFrame frame, float aspect, float time)
    {
        frame.Clear();
        frame.Camera = Camera(aspect);
        frame.Opaque.Add(new MeshDraw { Mesh = PrimitiveMesh.Plane, World = Trs(new(0, 0, 1), new(1.2f, 1, 1.6f)), Color = Floor, Texture = ProceduralTexture.Checker, UvTransform = new(6, 8, time * 0.05f, 0) });
        Prop(frame, PrimitiveMesh.Box, Trs(new(-2.2f, 0.5f, 2.5f), new(1.2f, 1, 1.2f), 20), Teal, 0.9f);
        Prop(frame, PrimitiveMesh.Sphere, Trs(new(2.1f, 0.6f, 1.5f), new(1.2f, 1.2f, 1.2f)), Coral, 0.75f);
        Prop(frame, PrimitiveMesh.Cylinder, Trs(new(-1.6f, 0.5f, -0.5f), new(0.8f, 0.5f, 0.8f)), Sun, 0.55f);
        Prop(frame, PrimitiveMesh.Capsule, Trs(new(1.4f, 1.0f, 4.5f), new(0.9f, 1f, 0.9f)), Navy, 0.6f);

        // The outlined prop: a crate on the right (+X) side.
        var crate = Trs(new(1.7f, 0.45f, -1.2f), new(0.9f, 0.9f, 0.9f), -15);
        Prop(frame, PrimitiveMesh.Box, crate, Sun, 0.7f);
        frame.Outlines.Add(new OutlineDraw { Mesh = PrimitiveMesh.Box, World = crate, Extent = new(0.9f, 0.9f, 0.9f), Color = new(1, 1, 1, 1), Width = 0.06f });

        // A vision cone from a post on the left, looking forward along +Z.
        Prop(frame, PrimitiveMesh.Cylinder, Trs(new(-2.6f, 0.6f, 5.5f), new(0.5f, 0.6f, 0.5f)), Navy, 0.45f);
        var cone = Matrix4x4.CreateScale(2.2f, 0.6f, 4f) * Matrix4x4.CreateRotationX(0.12f) * Matrix4x4.CreateRotationY(MathF.PI + 0.45f) * Matrix4x4.CreateTranslation(-2.6f, 1.0f, 5.5f);
        frame.Transparent.Add(new MeshDraw { Mesh = PrimitiveMesh.Cone, World = cone, Color = new(1f, 0.92f, 0.35f, 0.35f), Unlit = true });

        Sparks(frame, new Vector3(2.1f, 1.4f, 1.5f), 300, time);
    }

    /// <summary>A fountain of <paramref name="count"/> sparks, placed by a fixed formula so frames are repeatable.</summary>
    public static void Sparks(SceneFrame frame, Vector3 origin, int count, float time)
    {
        for (var i = 0; i < count; i++)
        {
            var life = ((i * 0.618034f) + (time * 0.7f)) % 1f;
            var angle = i * 2.399963f;
            var speed = 1.2f + ((i % 7) * 0.15f);
            var p = origin + new Vector3(MathF.Cos(angle) * speed * life, (2.8f * life) - (3.2f * life * life), MathF.Sin(angle) * speed * life);
            var colour = Vector4.Lerp(new Vector4(1, 0.95f, 0.5f, 1), new Vector4(1, 0.45f, 0.2f, 0), life);
            frame.Particles.Add(new ParticleDraw { Position = p, Size = 0.22f * (1 - (0.6f * life)), Color = colour });
        }
    }

    private static void Prop(SceneFrame frame, PrimitiveMesh mesh, Matrix4x4 world, Vector4 colour, float shadowRadius)
    {
        frame.Opaque.Add(new MeshDraw { Mesh = mesh, World = world, Color = colour });
        frame.Blobs.Add(new BlobDraw { Position = world.Translation, Radius = shadowRadius, Opacity = 0.45f });
    }
}
