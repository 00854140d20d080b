/*
 * Checks what SceneGatherer.Gather writes into a SceneFrame for small scenes built in code: which
 * renderers reach the opaque, transparent, blob, outline, particle and footprint lists, and with
 * which marks. Each test boots a runtime around its scene, adds shapes through the Mesh helper,
 * gathers into a frame and reads the lists back. Draws carry no object name in these checks, so
 * the PrimitiveMesh kind tells them apart. The last test repeats gathering and a UI walk over one
 * reused frame and requires that the thread allocates nothing.
 */
using Lightfinger.TestSupport.Scenes;
using System.Numerics;
using Lightfinger.Desktop;
using Lightfinger.Platform.Objects;
using Lightfinger.Platform.Rendering;
using Lightfinger.Platform.Runtime;
using Lightfinger.Tests.Support;

namespace Lightfinger.Tests.Desktop;

public sealed class SceneGathererTests
{
    /// <summary>
    /// Returns the renderer so a scene can set its shadow, material or enabled state in the same
    /// statement.
    /// </summary>
    private static MeshRenderer Mesh(GameObject o, PrimitiveMesh kind)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = kind;
        return r;
    }

    [Fact]
    public void Gather_TakesEnabledRenderersOnActiveObjects_AndSortsThemIntoPasses()
    {
        var runtime = TestRuntime.Create(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, 5, -5);
            cam.AddComponent<Camera>().FieldOfView = 50;
            // A second enabled camera makes the choice visible: the frame must take its view from
            // the first one created.
            scene.CreateObject("Second camera").AddComponent<Camera>();
            Mesh(scene.CreateObject("Opaque"), PrimitiveMesh.Box).CastShadow = true;
            Mesh(scene.CreateObject("Glass"), PrimitiveMesh.Cone).Material.Transparent = true;
            Mesh(scene.CreateObject("Off"), PrimitiveMesh.Box).Enabled = false;
            // The child's own renderer stays enabled; only the inactive parent keeps its sphere
            // out of the frame.
            var hidden = scene.CreateObject("Hidden parent");
            Mesh(hidden.CreateChild("Child"), PrimitiveMesh.Sphere);
            hidden.SetActive(false);
            // The Outline sits on the parent alone, yet the Arm's capsule below it must be
            // outlined too.
            var outlined = scene.CreateObject("Outlined");
            outlined.AddComponent<Outline>().Color = new Color(1, 0, 0);
            Mesh(outlined, PrimitiveMesh.Box);
            Mesh(outlined.CreateChild("Arm"), PrimitiveMesh.Capsule);
            scene.CreateObject("Fx").AddComponent<ParticleSystem>().Burst = 4;
        });
        var frame = new SceneFrame();
        var main = SceneGatherer.Gather(runtime, frame, 0.5f);

        Assert.Equal("Camera", main!.GameObject.Name);
        Assert.Equal(new Vector3(0, 5, -5), frame.Camera.Position);
        // The three are Opaque's box, Outlined's box and the Arm's capsule. Glass goes to the
        // transparent list instead, and the disabled and hidden renderers go nowhere.
        Assert.Equal(3, frame.Opaque.Count);
        Assert.Equal(PrimitiveMesh.Cone, Assert.Single(frame.Transparent.Span.ToArray()).Mesh);
        // One blob shadow, from the one renderer that sets CastShadow.
        Assert.Single(frame.Blobs.Span.ToArray());
        Assert.Equal([PrimitiveMesh.Box, PrimitiveMesh.Capsule], frame.Outlines.Span.ToArray().Select(o => o.Mesh));
        Assert.Equal(4, frame.Particles.Count);
    }

    [Fact]
    public void AFiguresOpaqueMeshesAndOutlines_AreMarkedToDrawAfterTheRays_AndASmallTargetsToDrawNearer()
    {
        var runtime = TestRuntime.Create(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            Mesh(scene.CreateObject("Wall"), PrimitiveMesh.Box);
            var guard = scene.CreateObject("Guard");
            guard.AddComponent<Figure>();
            guard.AddComponent<Outline>();
            var head = guard.CreateChild("Head");
            Mesh(head, PrimitiveMesh.Sphere);
            // A translucent mesh below the same Figure and Outline: it must come out unmarked and
            // without an outline, so the sphere is the only outline entry.
            Mesh(head.CreateChild("Ray"), PrimitiveMesh.Cone).Material.Transparent = true;
            var statue = scene.CreateObject("Statue");
            // A disabled Figure marks nothing, so the capsule is expected with false.
            statue.AddComponent<Figure>().Enabled = false;
            Mesh(statue, PrimitiveMesh.Capsule);
            var latch = scene.CreateObject("Latch");
            // Set on the parent, read on the child: the Plate's draw carries the 0.25 in NearerBy,
            // while draws outside the latch carry 0.
            latch.AddComponent<StaysInSight>().Distance = 0.25f;
            Mesh(latch.CreateChild("Plate"), PrimitiveMesh.Cylinder);
        });
        var frame = new SceneFrame();
        SceneGatherer.Gather(runtime, frame, 0.5f);

        // The comparison is by position, so the entries follow the order in which the scene
        // creates its meshes; moving an object in the scene means moving its row here.
        Assert.Equal([(PrimitiveMesh.Box, false, 0f), (PrimitiveMesh.Sphere, true, 0f), (PrimitiveMesh.Capsule, false, 0f), (PrimitiveMesh.Cylinder, false, 0.25f)],
            frame.Opaque.Span.ToArray().Select(d => (d.Mesh, d.Figure, d.NearerBy)));
        Assert.False(Assert.Single(frame.Transparent.Span.ToArray()).Figure);
        Assert.True(Assert.Single(frame.Outlines.Span.ToArray()).Figure);
    }

    [Fact]
    public void MeshesBelowDrawnOverScene_AreMarkedToDrawOverTheRest_ButNotTheirTranslucentOnes()
    {
        var runtime = TestRuntime.Create(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            var hand = scene.CreateObject("Hand");
            hand.AddComponent<Figure>();
            // The mark passes down the hierarchy and not up: the hand's own sphere stays unmarked
            // although its sleeve is drawn over the scene.
            Mesh(hand, PrimitiveMesh.Sphere);
            var sleeve = hand.CreateChild("Sleeve");
            sleeve.AddComponent<DrawnOverScene>();
            Mesh(sleeve, PrimitiveMesh.Cylinder);
            Mesh(sleeve.CreateChild("Stripe"), PrimitiveMesh.Capsule);
            // Translucent, so it keeps OverScene false even though its opaque sibling Stripe gets
            // true from the same parent.
            Mesh(sleeve.CreateChild("Glow"), PrimitiveMesh.Cone).Material.Transparent = true;
            var off = hand.CreateChild("Off");
            off.AddComponent<DrawnOverScene>().Enabled = false;
            Mesh(off, PrimitiveMesh.Box);
        });
        var frame = new SceneFrame();
        SceneGatherer.Gather(runtime, frame, 0.5f);

        Assert.Equal([(PrimitiveMesh.Sphere, false), (PrimitiveMesh.Cylinder, true), (PrimitiveMesh.Capsule, true), (PrimitiveMesh.Box, false)],
            frame.Opaque.Span.ToArray().Select(d => (d.Mesh, d.OverScene)));
        Assert.False(Assert.Single(frame.Transparent.Span.ToArray()).OverScene);
    }

    [Fact]
    public void Gather_UsesTheBlendShapeMorph_AndTheMaterialTextureOffset()
    {
        SkinnedMeshRenderer? lid = null;
        var runtime = TestRuntime.Create(scene =>
        {
            var o = scene.CreateObject("Lid");
            o.Transform.Position = new Vector3(0, 2, 0);
            lid = o.AddComponent<SkinnedMeshRenderer>();
            lid.Mesh = PrimitiveMesh.Sphere;
            lid.BlendShapes.Add(new BlendShape { Scale = new Vector3(1, 0, 1) });
            lid.Material.SetTextureOffset("_BaseMap", new Vector2(0.5f, 0.25f));
        });
        // Full weight applies the shape's scale of 0 in y. The mesh point (0, 0.5, 0) then
        // flattens to y = 0 and lands at the object's height of 2; without the morph it would land
        // at 2.5.
        lid!.SetBlendShapeWeight(0, 100);
        var frame = new SceneFrame();
        SceneGatherer.Gather(runtime, frame, 1);
        var draw = frame.Opaque[0];
        Assert.Equal(2f, Vector3.Transform(new Vector3(0, 0.5f, 0), draw.World).Y, 0.0001f);
        // The first two numbers are the texture scale, left at 1, and the last two are the offset
        // set on the material.
        Assert.Equal(new Vector4(1, 1, 0.5f, 0.25f), draw.UvTransform);
    }

    /// <summary>
    /// A ray pitched down from 2 m: its footprint at the hand's height is drawn in the cone's colour while the cone is, and
    /// the cone fainter. Rows: the footprint's reach (below 0: none), whether the cone's renderer is on (off mid-flash).
    /// </summary>
    [Theory]
    [InlineData(0.42f, true, 1)]
    [InlineData(-1f, true, 0)]
    [InlineData(0.42f, false, 0)]
    public void AConesFootprint_IsDrawnInItsColour_WhileTheConeIs_AndTheConeFainter(float reach, bool coneShown, int footprints)
    {
        // Captured from the scene so the checks can use the component's own ConeOpacity and
        // FillOpacity instead of repeating their values.
        ConeFootprint? footprint = null;
        var runtime = TestRuntime.Create(scene =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            var ray = scene.CreateObject("Ray");
            ray.Transform.Position = new Vector3(0, 2, 0);
            ray.Transform.EulerAngles = new Vector3(34, 0, 0);
            // The height of 1.2 and length of 4.2 return in the expected distance below as a half
            // height of 0.6 over 4.2.
            ray.Transform.LocalScale = new Vector3(2, 1.2f, 4.2f);
            var cone = Mesh(ray, PrimitiveMesh.Cone);
            cone.Material.Color = new Color(1, 0.9f, 0.4f, 0.4f);
            cone.Material.Transparent = true;
            cone.Enabled = coneShown;
            footprint = ray.AddComponent<ConeFootprint>();
            footprint.Height = 0.75f;
            footprint.Reach = reach;
        });
        var frame = new SceneFrame();

        SceneGatherer.Gather(runtime, frame, 0.56f);

        Assert.Equal(footprints, frame.Footprints.Count);
        if (!coneShown)
        {
            // With its renderer off the cone leaves the transparent list as well, so there is no
            // alpha left to compare.
            Assert.Equal(0, frame.Transparent.Count);
            return;
        }

        float coneAlpha = Assert.Single(frame.Transparent.Span.ToArray()).Color.W;
        if (footprints == 0)
        {
            // Without a footprint the cone keeps the full alpha of its material; it fades only
            // when a footprint is drawn with it.
            Assert.Equal(0.4f, coneAlpha, 4);
            return;
        }

        var f = frame.Footprints[0];
        Assert.Equal(0.4f * footprint!.ConeOpacity, coneAlpha, 4);
        Assert.Equal(new Vector4(1, 0.9f, 0.4f, 0.4f * footprint.FillOpacity), f.Fill);
        Assert.Equal(0.75f, f.Height);
        // Ahead of the eye (+z) and no nearer than the lowest side of the cone meets the top of the hand's reach.
        var points = frame.FootprintPoints.Span.Slice(f.Start, f.Count).ToArray();
        // 1.17 is the height 0.75 plus the reach 0.42, so the drop from the eye is 0.83. The
        // cone's lower side pitches 34 + 8.13 = 42.13 degrees, which meets that height about 0.92
        // ahead.
        float nearest = (2f - 1.17f) / MathF.Tan((34f + MathF.Atan(0.6f / 4.2f) * 180f / MathF.PI) * MathF.PI / 180f);
        Assert.InRange(points.Min(p => p.Y), nearest - 0.05f, nearest + 0.3f);
        // Gathering again into the same frame, footprint points included, must reuse what the
        // first pass made.
        Assert.Equal(0, Allocations.QuietestRound(() => SceneGatherer.Gather(runtime, frame, 0.56f)));
    }

    [Fact]
    public void SteadyFrames_GatherAndRouteTheUi_WithoutAllocating()
    {
        var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Scenes = [ShowcaseScene.Source(extraProps: 100)],
            Log = new RecordingLog(),
            Input = Platform.Input.NoInput.Instance,
        });
        runtime.Boot();
        var frame = new SceneFrame();
        var tree = new Platform.UI.UiTree();
        var visitor = new CountingVisitor();
        // Warm-up passes, so that buffers and caches filled on first use are not counted as
        // per-frame cost.
        for (var i = 0; i < 5; i++)
        {
            SceneGatherer.Gather(runtime, frame, 0.56f);
            tree.Walk(runtime, ref visitor);
        }

        // A real per-frame allocation shows in every round; the runtime's own one-off work
        // (tiering up a method while other tests load the machine) shows in one at most.
        var allocated = long.MaxValue;
        // Stops at the first round that allocates nothing. If none does, the last round's byte
        // count remains and fails the check below.
        for (var round = 0; round < 5 && allocated != 0; round++)
        {
            // Counts this thread only, so tests running on other threads add nothing to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                SceneGatherer.Gather(runtime, frame, 0.56f);
                tree.Walk(runtime, ref visitor);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Guards against an empty pass: a scene with nothing to draw or visit would also allocate
        // nothing.
        Assert.True(frame.Opaque.Count > 100 && visitor.Count > 0);
    }

    /// <summary>
    /// A struct handed to Walk by reference, so Count adds up in the test's own local across walks
    /// and no visitor object is made on the heap.
    /// </summary>
    private struct CountingVisitor : Platform.UI.IUiVisitor
    {
        public int Count;

        public void Visit(GameObject element, Platform.UI.UiRect rect, float canvasScale) => Count++;
    }
}
