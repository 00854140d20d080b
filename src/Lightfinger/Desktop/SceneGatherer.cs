/*
 * Walks the object trees of the loaded scenes, then the persistent scene, and appends draw records
 * to the lists of a frame that is emptied first. Each object is read in two passes: one collects
 * marks such as outline or figure, the other turns renderers and particle systems into draws under
 * those marks. The marks travel down the recursion by value, while the camera travels by reference
 * so that the first one found stays. Only when the walk is over is the frame's camera set, from
 * that find or from a fixed view.
 */
using System.Numerics;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Physics;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;

namespace Lightfinger.Desktop;

/// <summary>
/// Turns the runtime's loaded scenes into a <see cref="SceneFrame"/>: every enabled renderer,
/// outline and particle system on an active object, and the main camera (the first enabled
/// camera found). Meshes below an enabled <see cref="Figure"/> are marked as a figure's, those below an enabled
/// <see cref="StaysInSight"/> to be drawn nearer the camera, those below an enabled <see cref="DrawnOverScene"/> to be
/// drawn over the rest. Meshes are placed at their interpolated physics poses (<see cref="RenderPoses"/>).
/// Uses index loops only, so a steady scene gathers without allocating.
/// </summary>
internal static class SceneGatherer
{
    private const float ShadowOpacity = 0.5f;

    /// <summary>
    /// Fills <paramref name="frame"/>; returns the main camera, or null when there is none.
    /// <paramref name="interpolationAlpha"/> is the runtime's <c>Time.PhysicsInterpolation</c> (1 draws the last step's poses).
    /// </summary>
    public static Camera? Gather(GameRuntime runtime, SceneFrame frame, float aspect, float interpolationAlpha = 1f)
    {
        // This empties the lists only; Camera and ClearColor keep their values until they are
        // assigned below.
        frame.Clear();
        Camera? camera = null;
        var loaded = runtime.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
        {
            Walk(loaded[i], frame, interpolationAlpha, ref camera);
        }

        // Walked last, so a persistent camera is chosen only when no loaded scene has an enabled
        // one on an active object.
        Walk(runtime.Scenes.Persistent, frame, interpolationAlpha, ref camera);
        if (camera is not null)
        {
            var t = camera.Transform;
            frame.Camera = new PresentationCamera(t.Position, t.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);
            frame.ClearColor = camera.Background.ToVector4();
        }
        else
        {
            // With no camera the scene is still drawn, looking at the world origin from above and
            // behind; ClearColor stays as the frame last had it.
            frame.Camera = PresentationCamera.LookAt(new Vector3(0, 10, -8), Vector3.Zero, 45, aspect);
        }

        return camera;
    }

    /// <summary>World size of a primitive's local bounds along each axis before scaling.</summary>
    public static Vector3 LocalExtent(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(1, 2, 1),
        PrimitiveMesh.Plane => new Vector3(10, 0, 10),
        _ => Vector3.One,
    };

    private static void Walk(Scene scene, SceneFrame frame, float alpha, ref Camera? camera)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            Visit(roots[i], frame, new Marks(null, false, 0f, false), alpha, ref camera);
        }
    }

    /// <summary>What an object's ancestors say about drawing its meshes.</summary>
    private readonly record struct Marks(Outline? Outline, bool Figure, float NearerBy, bool OverScene);

    /// <summary>
    /// Depth first, parent before children. Because marks is a copy, what this object changes
    /// reaches its own renderers and descendants but not its siblings.
    /// </summary>
    private static void Visit(GameObject obj, SceneFrame frame, Marks marks, float alpha, ref Camera? camera)
    {
        // Returning here also skips the whole subtree, so a child that is itself active is not
        // drawn under an inactive parent.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var components = obj.Components;
        ConeFootprint? footprint = null;
        // Marks are completed before any renderer is read, so the order of components on an object
        // does not matter: an Outline listed after a MeshRenderer still applies to it.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ConeFootprint { Enabled: true } f:
                    footprint = f;
                    break;
                case Outline { Enabled: true } o:
                    marks = marks with { Outline = o };
                    break;
                case Camera { Enabled: true } c when camera is null:
                    camera = c;
                    break;
                case Figure { Enabled: true }:
                    marks = marks with { Figure = true };
                    break;
                case StaysInSight { Enabled: true } s:
                    // Replaces the inherited distance rather than adding to it: 2 on a parent and
                    // 0.5 on a child give the child 0.5. Negative distances count as 0.
                    marks = marks with { NearerBy = MathF.Max(0f, s.Distance) };
                    break;
                case DrawnOverScene { Enabled: true }:
                    marks = marks with { OverScene = true };
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Enabled: true } r:
                    // The footprint is not part of the marks, so it affects cone meshes on this
                    // very object and none below it.
                    AddRenderer(r, frame, marks, alpha, r.Mesh == PrimitiveMesh.Cone && footprint is { Shows: true } ? footprint : null);
                    break;
                case ParticleSystem { Enabled: true } p:
                    AddParticles(p, frame);
                    break;
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i).GameObject, frame, marks, alpha, ref camera);
        }
    }

    private static void AddRenderer(MeshRenderer r, SceneFrame frame, Marks marks, float alpha, ConeFootprint? footprint)
    {
        if (r.Mesh == PrimitiveMesh.None)
        {
            return;
        }

        var m = r.Material;
        // System.Numerics multiplies row vectors, so the left matrix applies first: the mesh's own
        // matrix, then the interpolated pose.
        var world = r.MeshMatrix * RenderPoses.InterpolatedLocalToWorld(r.Transform, alpha);
        var color = m.Color.ToVector4();
        if (footprint is not null)
        {
            // Must run before the next line: the footprint's fill and edge start from the
            // material's full alpha, not from the alpha already scaled by ConeOpacity.
            AddFootprint(footprint, world, color, frame);
            color.W *= footprint.ConeOpacity;
        }

        var draw = new MeshDraw
        {
            Mesh = r.Mesh,
            World = world,
            Color = color,
            Texture = m.Texture,
            UvTransform = new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y),
            Unlit = m.Unlit,
            Figure = marks.Figure && !m.Transparent,
            NearerBy = marks.NearerBy,
            OverScene = marks.OverScene && !m.Transparent,
        };
        frame.AddMesh(draw, m.Transparent);
        // The first three rows are the images of the local axes, so their lengths are the world
        // scale along each, whatever the rotation.
        var axes = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        var extent = LocalExtent(r.Mesh) * axes;
        if (r.CastShadow)
        {
            // A ShadowRadius above 0 wins. Otherwise a cylinder scaled by (2, 3, 2) has extent (2,
            // 6, 2) and gets 0.8 × 2 = 1.6.
            var radius = r.ShadowRadius > 0 ? r.ShadowRadius : 0.8f * MathF.Max(extent.X, extent.Z);
            var height = world.Translation.Y;
            // The blob fades with the mesh origin's world Y: opacity 0.5 at 0 or below, 0.25 at 3,
            // and 0.125 from 4.5 upwards.
            frame.Blobs.Add(new BlobDraw
            {
                Position = world.Translation,
                Radius = radius,
                Opacity = ShadowOpacity * Math.Clamp(1f - (height / 6f), 0.25f, 1f),
            });
        }

        if (marks.Outline is { } outline && !m.Transparent)
        {
            frame.Outlines.Add(new OutlineDraw
            {
                Mesh = r.Mesh,
                World = world,
                Extent = extent,
                Color = outline.Color.ToVector4(),
                Width = outline.Width,
                Figure = marks.Figure,
                NearerBy = marks.NearerBy,
            });
        }
    }

    private static void AddFootprint(ConeFootprint footprint, in Matrix4x4 coneToWorld, Vector4 color, SceneFrame frame)
    {
        Span<Vector2> outline = stackalloc Vector2[ConeFootprint.MaxOutlinePoints];
        int count = ConeFootprint.Outline(coneToWorld, footprint.Height, footprint.Reach, outline);
        // Fewer than three points enclose no area. Leaving before anything is added keeps the
        // point list and the footprint records in step.
        if (count < 3)
        {
            return;
        }

        // Taken before the points go in, since all footprints share one list and each finds its
        // own run by Start and Count.
        int start = frame.FootprintPoints.Count;
        for (var i = 0; i < count; i++)
        {
            frame.FootprintPoints.Add(outline[i]);
        }

        frame.Footprints.Add(new FootprintDraw
        {
            Start = start,
            Count = count,
            Height = footprint.Height,
            Fill = color with { W = Math.Clamp(color.W * footprint.FillOpacity, 0f, 1f) },
            Edge = color with { W = Math.Clamp(color.W * footprint.EdgeOpacity, 0f, 1f) },
            EdgeWidth = footprint.EdgeWidth,
        });
    }

    private static void AddParticles(ParticleSystem system, SceneFrame frame)
    {
        // Particle positions go into the frame unchanged, with neither the object's transform nor
        // the interpolation alpha applied.
        foreach (ref readonly var p in system.Particles)
        {
            frame.Particles.Add(new ParticleDraw { Position = p.Position, Size = p.Size, Color = p.Color.ToVector4() });
        }
    }
}

/// <summary>Conversions from platform colours.</summary>
internal static class ColorExtensions
{
    public static Vector4 ToVector4(this Color c) => new(c.R, c.G, c.B, c.A);
}
